using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// Holds the next read of a file until the test opens the gate: the file is swapped for a named pipe, whose
/// reader waits until <see cref="Open"/> writes the file's content into it. Disposing puts the file back.
/// </summary>
public sealed class FileGate : IDisposable
{
    private static readonly TimeSpan _readerTimeout = TimeSpan.FromSeconds(30);
    private readonly string _path;
    private readonly byte[] _content;

    public FileGate(string path)
    {
        _path = path;
        _content = File.ReadAllBytes(path);
        File.Delete(path);
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        if (mkfifo.ExitCode != 0)
        {
            throw new IOException($"mkfifo {path} failed with {mkfifo.ExitCode}.");
        }
    }

    /// <summary>Hands the waiting read the file's content; fails if nothing comes to read it.</summary>
    public void Open()
    {
        // Opening a pipe for writing waits for its reader.
        var write = Task.Run(() =>
        {
            using var pipe = new FileStream(_path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            pipe.Write(_content);
        });
        if (!write.Wait(_readerTimeout))
        {
            throw new TimeoutException($"Nothing came to read {_path} within {_readerTimeout.TotalSeconds} s.");
        }
    }

    public void Dispose()
    {
        File.Delete(_path);
        File.WriteAllBytes(_path, _content);
    }
}
