using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Integration.Tests.Boot;

/// <summary>
/// A private Xvfb server for drawing real windows inside the test process. Xvfb reports its display
/// number once it accepts clients; DISPLAY is then set in the native environment, where the window
/// library reads it. One server serves the whole test process and lives until it exits: the GL stack
/// keeps per-display state after a window closes, and a second server for a second window has been
/// seen to take the process down.
/// </summary>
public sealed partial class XvfbDisplay : IDisposable
{
    private static readonly object _gate = new();
    private static XvfbDisplay? _shared;

    private readonly Process _process;
    private readonly string? _previousDisplay;

    private XvfbDisplay(Process process, string display, string? previousDisplay)
    {
        _process = process;
        Display = display;
        _previousDisplay = previousDisplay;
    }

    public string Display { get; }

    /// <summary>The process's display, started on first use and stopped when the process exits.</summary>
    public static XvfbDisplay Shared(string xvfb)
    {
        lock (_gate)
        {
            if (_shared == null || _shared._process.HasExited)
            {
                var display = Start(xvfb);
                AppDomain.CurrentDomain.ProcessExit += (_, _) => display.Dispose();
                _shared = display;
            }
            return _shared;
        }
    }

    private static XvfbDisplay Start(string xvfb)
    {
        var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("Could not start Xvfb.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            process.Kill();
            throw new TimeoutException("Xvfb did not report a display within 20 s.");
        }
        var display = ":" + line.Result.Trim();
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetNativeEnvironment("DISPLAY", display);
        return new XvfbDisplay(process, display, previous);
    }

    public void Dispose()
    {
        SetNativeEnvironment("DISPLAY", _previousDisplay);
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }

    // The managed environment is a copy on Unix; native code reads the C library's one.
    private static void SetNativeEnvironment(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (value == null)
        {
            _ = unsetenv(name);
        }
        else
        {
            _ = setenv(name, value, 1);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
