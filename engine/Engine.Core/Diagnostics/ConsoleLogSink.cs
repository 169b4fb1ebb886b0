/*
 * Sends errors to standard error and the rest to standard output, tagging levels above Log.
 */
namespace Engine.Core.Diagnostics;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(level == LogLevel.Log ? message : $"[{level}] {message}");
    }
}
