using Benchmarks;
using CommandLineSupport;

// BenchCommandLine: BenchmarkDotNet's suites, and the window suites of Render/, Startup/ and Tour/.
return CommandLines.Run(BenchCommandLine.Create(), args, BenchCommandLine.EXIT_USAGE);
