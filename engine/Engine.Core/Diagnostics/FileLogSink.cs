/*
 * Stamps each log line with local time and level and appends it to one file held open until
 * Dispose, with a lock serialising writes and closing.
 */
namespace Engine.Core.Diagnostics;

/// <summary>Appends lines to a file, flushing each one so a crash loses nothing already logged.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        // Resolving to a full path first gives a bare file name its current directory instead of
        // an empty one.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        // Log.Write calls sinks without holding a lock, so threads may arrive here together.
        lock (_gate)
        {
#pragma warning disable RS0030 // A log line is stamped with the wall clock a person reads it by, not with game time.
            _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}");
#pragma warning restore RS0030
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer.Dispose();
        }
    }
}
