using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Engine.Raylib.Platform;

/// <summary>
/// Finds out whether a window can be opened before asking the native layer: when the windowing library
/// cannot open the display, raylib goes on to set up its GL state through function pointers that are null
/// (first window) or left from a window closed earlier, whose libraries are unloaded by then. The process
/// dies in a way .NET cannot catch, so the display is opened here first, the way the library will open it.
/// That connection stays open for the life of the process: an X server started without -noreset (a bare
/// Xvfb) resets when its last client leaves and refuses connections meanwhile, so a probe that closed its
/// connection would itself make the window library's connection a moment later fail.
/// </summary>
public static partial class DisplayProbe
{
    private static readonly object _gate = new();
    private static string? _heldDisplay;

    /// <summary>True when an X11 or Wayland display answers; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool IsAvailable(out string reason)
    {
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            reason = "";
            return true;
        }
        if (string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland))
        {
            reason = "no display: neither DISPLAY nor WAYLAND_DISPLAY is set";
            return false;
        }
        if (!string.IsNullOrEmpty(x11))
        {
            if (CanReachX11(x11) && HoldX11(x11))
            {
                reason = "";
                return true;
            }
            reason = $"the X display '{x11}' does not answer";
        }
        else
        {
            reason = "";
        }
        if (!string.IsNullOrEmpty(wayland))
        {
            var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? "";
            var socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(runtimeDir, wayland);
            if (PathExists(socket))
            {
                reason = "";
                return true;
            }
            reason = (reason.Length > 0 ? reason + "; " : "") + $"the Wayland display '{wayland}' does not exist";
        }
        return false;
    }

    /// <summary>":N", ":N.S", "unix:N", "/path/socket:N" (launchd style) or "host:N" (TCP 6000+N).</summary>
    internal static bool CanReachX11(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return false;
        }
        var host = display[..colon];
        var numberPart = display[(colon + 1)..];
        var dot = numberPart.IndexOf('.');
        if (dot >= 0)
        {
            numberPart = numberPart[..dot];
        }
        if (!int.TryParse(numberPart, out var number) || number < 0)
        {
            return false;
        }
        try
        {
            // A local server is looked for by its socket file, not by a connection: connecting and leaving would reset a bare Xvfb.
            if (host.Length == 0 || host == "unix")
            {
                return PathExists($"/tmp/.X11-unix/X{number}");
            }
            if (host.StartsWith('/'))
            {
                return PathExists(host + ":" + numberPart);
            }
            using var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp);
            var pending = tcp.BeginConnect(host, 6000 + number, null, null);
            return pending.AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Opens a connection with the X library (handshake and authorization as a window needs them) and keeps it.</summary>
    private static bool HoldX11(string display)
    {
        lock (_gate)
        {
            if (_heldDisplay == display)
            {
                return true;
            }
            try
            {
                // Deliberately never closed; see the class summary.
                if (XOpenDisplay(display) == 0)
                {
                    return false;
                }
                _heldDisplay = display;
                return true;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    private static bool PathExists(string path)
    {
        try
        {
            return File.GetAttributes(path) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
