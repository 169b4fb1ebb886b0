using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// A private Xvfb server for the windows of child processes (hand <see cref="Environment"/> to them). Xvfb
/// picks a free display itself and reports it once it accepts clients, so parallel runs never race for a
/// display number. It runs with -noreset: a server that resets when its last client leaves refuses
/// connections meanwhile, and a window opened in that moment fails (raylib then crashes its process).
/// The test process never opens a window or changes its own DISPLAY.
/// </summary>
public sealed class XvfbServer : IDisposable
{
    private const int SIGTERM = 15;
    private readonly Process _process;

    private XvfbServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>e.g. ":3".</summary>
    public string Display { get; }

    /// <summary>The environment a child needs to draw on this server.</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?> { ["DISPLAY"] = Display, ["WAYLAND_DISPLAY"] = null };

    /// <summary>Starts a server (skips, or fails when required, without the xvfb package).</summary>
    /// <param name="resetWhenIdle">Leave out -noreset: the server resets whenever its last client leaves, as a bare Xvfb does.</param>
    public static XvfbServer Start(bool resetWhenIdle = false)
    {
        var xvfb = SystemTool.Require("Xvfb", "xvfb");
        var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }
        if (!resetWhenIdle)
        {
            info.ArgumentList.Add("-noreset");
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start Xvfb.");
        var errors = new List<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                if (e.Data != null)
                {
                    errors.Add(e.Data);
                }
            }
        };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            process.Kill();
            process.Dispose();
            lock (errors)
            {
                throw new TimeoutException("Xvfb did not report a display within 30 s:\n" + string.Join("\n", errors));
            }
        }
        return new XvfbServer(process, ":" + line.Result.Trim());
    }

    public void Dispose()
    {
        // A terminated server removes its socket and lock; a killed one would leave them behind.
        if (!_process.HasExited && (kill(_process.Id, SIGTERM) != 0 || !_process.WaitForExit(10_000)))
        {
            _process.Kill();
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
