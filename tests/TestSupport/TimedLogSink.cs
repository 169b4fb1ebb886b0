using Engine.Core.Diagnostics;
using Engine.Core.Loop;

namespace TestSupport;

/// <summary>Log lines with the engine time they were written at (lines from workers read the host's clock as it stands).</summary>
public sealed class TimedLogSink : ILogSink
{
    private readonly List<(double Time, string Message)> _lines = [];

    public void Write(LogLevel level, string message)
    {
        lock (_lines)
        {
            _lines.Add((Time.RealtimeSinceStartupAsDouble, message));
        }
    }

    public IEnumerable<(double Time, string Message)> Lines(string part)
    {
        lock (_lines)
        {
            return _lines.Where(l => l.Message.Contains(part, StringComparison.Ordinal)).ToArray();
        }
    }

    public (double Time, string Message) First(string prefix) => Lines(prefix).First(l => l.Message.StartsWith(prefix, StringComparison.Ordinal));
}
