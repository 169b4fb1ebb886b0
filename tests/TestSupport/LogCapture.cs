using Engine.Core.Diagnostics;

namespace TestSupport;

/// <summary>Captures the engine log for the life of a test (and still echoes to the console).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ILogSink[] _previous;

    public LogCapture()
    {
        _previous = Log.Sinks.ToArray();
        Log.SetSinks(Sink);
    }

    public MemoryLogSink Sink { get; } = new();

    public IReadOnlyList<LogEntry> Entries => Sink.Entries;

    public IEnumerable<string> Messages => Sink.Messages;

    public bool Contains(string text) => Sink.Contains(text);

    public void Dispose() => Log.SetSinks(_previous);
}
