/*
 * Collects log entries in arrival order under a lock; the reading members all go through a
 * snapshot of the list.
 */
namespace Engine.Core.Diagnostics;

/// <summary>Keeps every line in memory so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                // Copying inside the lock lets callers enumerate while other threads log or clear,
                // at the cost of a full copy per read.
                return _entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            _entries.Add(new LogEntry(level, message));
        }
    }

    /// <summary>
    /// Case-sensitive; an empty text matches once any entry exists.
    /// </summary>
    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }
}

public readonly record struct LogEntry(LogLevel Level, string Message);
