namespace Engine.Core.Diagnostics;

/// <summary>The engine's log. Every line goes to every registered sink.</summary>
public static class Log
{
    private static readonly object _gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    public static IReadOnlyList<ILogSink> Sinks => _sinks;

    public static void AddSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks = _sinks.Where(s => s != sink).ToArray();
        }
    }

    /// <summary>Replaces all sinks, e.g. a test that wants only its capture.</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (_gate)
        {
            _sinks = sinks.ToArray();
        }
    }

    public static void Info(string message) => Write(LogLevel.Log, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // Copy-on-write array: writers never block readers and a sink added mid-write is harmless.
        var sinks = _sinks;
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // A broken sink must not take the caller down with it.
            }
        }
    }
}
