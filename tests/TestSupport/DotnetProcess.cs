using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// A <c>dotnet</c> child process of a test (a built tool, the client, or an SDK command). Both output streams are read as lines arrive; waits are bounded and wake on
/// each new line. Killed with its children on dispose if still running.
/// </summary>
public sealed class DotnetProcess : IDisposable
{
    private const int SIGTERM = 15;
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly List<string> _stdout = [];
    private readonly List<string> _stderr = [];
    private int _closedStreams;

    private DotnetProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Add(e.Data, _stdout);
        _process.ErrorDataReceived += (_, e) => Add(e.Data, _stderr);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The dotnet host running the tests, so children use the same runtime.</summary>
    public static string Host { get; } =
        Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Everything printed so far, both streams, in arrival order.</summary>
    public string Output => Join(_lines);

    public string StandardOutput => Join(_stdout);

    public string StandardError => Join(_stderr);

    /// <summary>Starts <c>dotnet ARGS</c>; <paramref name="environment"/> values of null remove a variable.</summary>
    public static DotnetProcess Start(IEnumerable<string> args, string? workingDirectory = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var command = args.Prepend(Host).ToList();
        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (var a in command.Skip(1))
        {
            info.ArgumentList.Add(a);
        }
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
            {
                info.Environment.Remove(key);
            }
            else
            {
                info.Environment[key] = value;
            }
        }
        return new DotnetProcess(Process.Start(info) ?? throw new InvalidOperationException($"Could not start {string.Join(' ', command)}."));
    }

    /// <summary>Runs <c>dotnet ARGS</c> to its end; throws with its output if it outlives <paramref name="timeout"/>.</summary>
    public static DotnetProcess Run(IEnumerable<string> args, TimeSpan timeout, string? workingDirectory = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var process = Start(args, workingDirectory, environment);
        process.StandardInputClose();
        if (!process.WaitForExit(timeout))
        {
            var output = process.Output;
            process.Dispose();
            throw new TimeoutException($"dotnet {string.Join(' ', args)} did not finish within {timeout.TotalSeconds:0} s:\n{output}");
        }
        return process;
    }

    /// <summary>Waits until a printed line satisfies <paramref name="match"/> and returns it; throws with the output tail otherwise.</summary>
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
                    var state = _closedStreams == 2 ? "the process ended its output" : $"nothing within {timeout.TotalSeconds:0} s";
                    throw new TimeoutException($"No line for {what}: {state}; last lines:\n" + string.Join("\n", _lines.TakeLast(30)));
                }
                Monitor.Wait(_lines, left);
            }
        }
    }

    public void WriteLine(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    public void StandardInputClose() => _process.StandardInput.Close();

    /// <summary>Waits for the end and for both output streams to be read to their end.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            return false;
        }
        _process.WaitForExit();
        return true;
    }

    /// <summary>Asks the process to stop the way a service manager or a terminal would.</summary>
    public void Terminate()
    {
        if (Kill(_process.Id, SIGTERM) != 0)
        {
            throw new InvalidOperationException($"kill({_process.Id}, SIGTERM) failed: errno {Marshal.GetLastPInvokeError()}.");
        }
    }

    /// <summary>Ends the process and its children at once, as a crash would.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private string Join(List<string> lines)
    {
        lock (_lines)
        {
            return string.Join("\n", lines);
        }
    }

    private void Add(string? line, List<string> stream)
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
                stream.Add(line);
            }
            Monitor.PulseAll(_lines);
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
