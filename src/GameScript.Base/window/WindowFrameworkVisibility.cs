using System.Runtime.CompilerServices;

// The window framework's tests and benchmarks step its internal passes (push, sorting, the per-frame step) directly.
[assembly: InternalsVisibleTo("GameScript.Base.Tests")]
[assembly: InternalsVisibleTo("Integration.Tests")]
[assembly: InternalsVisibleTo("Benchmarks")]
[assembly: InternalsVisibleTo("WindowShots")]
