using System.Diagnostics;
using System.Runtime.InteropServices;
using TestSupport;

namespace Integration.Tests.Desktop;

/// <summary>
/// The built desktop client as a child process ("dotnet Game.Desktop.dll ..."), its output read as it comes;
/// waits are bounded by a deadline and wake on each new line. Killed with its children on dispose if still running.
/// </summary>
public sealed class ClientProcess : IDisposable
{
    private const int SIGTERM = 15;
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private int _closedStreams;

    public ClientProcess(params string[] args)
        : this(null, args)
    {
    }

    /// <summary>Starts the client through <paramref name="launcher"/> (such as xvfb-run with its own arguments first) when given.</summary>
    public ClientProcess(string[]? launcher, params string[] args)
    {
        var info = new ProcessStartInfo(launcher?[0] ?? DotNet())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(ClientDll)!,
        };
        if (launcher != null)
        {
            foreach (var a in launcher.Skip(1))
            {
                info.ArgumentList.Add(a);
            }
            info.ArgumentList.Add(DotNet());
        }
        info.ArgumentList.Add(ClientDll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        _process = Process.Start(info) ?? throw new InvalidOperationException("Could not start Game.Desktop.");
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The client's build beside its own content (same configuration as the tests).</summary>
    public static string ClientDll => RepoPaths.Combine("src", "Game.Desktop", "bin", RepoPaths.Configuration, "net10.0", "Game.Desktop.dll");

    public Process Process => _process;

    /// <summary>Everything printed so far, both streams, in arrival order.</summary>
    public string Output
    {
        get
        {
            lock (_lines)
            {
                return string.Join("\n", _lines);
            }
        }
    }

    /// <summary>Waits until a printed line satisfies <paramref name="match"/> and returns it; throws with the output tail after <paramref name="timeout"/>.</summary>
    public string WaitForLine(Func<string, bool> match, TimeSpan timeout, string what)
    {
        var deadline = Stopwatch.StartNew();
        lock (_lines)
        {
            var seen = 0;
            while (true)
            {
                for (; seen < _lines.Count; seen++)
                {
                    if (match(_lines[seen]))
                    {
                        return _lines[seen];
                    }
                }
                var left = timeout - deadline.Elapsed;
                if (left <= TimeSpan.Zero || _closedStreams == 2)
                {
                    var state = _closedStreams == 2 ? "the client ended its output" : $"nothing within {timeout.TotalSeconds:0} s";
                    throw new TimeoutException($"No line for {what}: {state}; last lines:\n" + string.Join("\n", _lines.TakeLast(30)));
                }
                Monitor.Wait(_lines, left);
            }
        }
    }

    /// <summary>Asks the client to stop the way a service manager or a terminal would.</summary>
    public void Terminate()
    {
        if (Kill(_process.Id, SIGTERM) != 0)
        {
            throw new InvalidOperationException($"kill({_process.Id}, SIGTERM) failed: errno {Marshal.GetLastPInvokeError()}.");
        }
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            return false;
        }
        // Flushes the asynchronous readers.
        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }

    private void Add(string? line)
    {
        lock (_lines)
        {
            if (line == null)
            {
                _closedStreams++;
            }
            else
            {
                _lines.Add(line);
            }
            Monitor.PulseAll(_lines);
        }
    }

    private static string DotNet() => Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
