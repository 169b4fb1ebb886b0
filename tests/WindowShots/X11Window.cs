using System.Diagnostics;
using System.Runtime.InteropServices;

namespace WindowShots;

/// <summary>
/// What a window manager and a person do to a window, done through X itself: the close button (the
/// WM_DELETE_WINDOW client message of the WM_PROTOCOLS protocol), minimise and restore (the WM_STATE property a
/// window manager sets), focus moved away and back, mouse buttons, typing.
/// The window is found by its exact title with xdotool on the display of this process.
/// </summary>
internal sealed partial class X11Window(string title)
{
    private const int CLIENT_MESSAGE = 33;
    private const int XEVENT_SIZE = 192;
    private const int REVERT_TO_NONE = 0;
    private const int PROP_MODE_REPLACE = 0;
    private const long NORMAL_STATE = 1;
    private const long ICONIC_STATE = 3;

    private readonly ulong _window = FindWindow(title);

    public void PressCloseButton() => WithDisplay(dpy =>
    {
        var protocols = XInternAtom(dpy, "WM_PROTOCOLS", false);
        var deleteWindow = XInternAtom(dpy, "WM_DELETE_WINDOW", false);
        // XClientMessageEvent on LP64: type, serial, send_event, display, window, message_type, format, data.l[5].
        var ev = Marshal.AllocHGlobal(XEVENT_SIZE);
        try
        {
            for (var i = 0; i < XEVENT_SIZE; i += 8)
            {
                Marshal.WriteInt64(ev, i, 0);
            }
            Marshal.WriteInt32(ev, 0, CLIENT_MESSAGE);
            Marshal.WriteInt32(ev, 16, 1);
            Marshal.WriteIntPtr(ev, 24, dpy);
            Marshal.WriteInt64(ev, 32, (long)_window);
            Marshal.WriteInt64(ev, 40, (long)protocols);
            Marshal.WriteInt32(ev, 48, 32);
            Marshal.WriteInt64(ev, 56, (long)deleteWindow);
            if (XSendEvent(dpy, _window, false, 0, ev) == 0)
            {
                throw new InvalidOperationException("XSendEvent refused the close message.");
            }
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
        }
    });

    /// <summary>Marks the window iconic (minimised) or normal again, as a window manager does; the window stays mapped.</summary>
    public void Minimize(bool minimized) => WithDisplay(dpy =>
    {
        var wmState = XInternAtom(dpy, "WM_STATE", false);
        // WM_STATE: the state and the icon window (none), 32-bit items passed as longs.
        long[] state = [minimized ? ICONIC_STATE : NORMAL_STATE, 0];
        XChangeProperty(dpy, _window, wmState, wmState, 32, PROP_MODE_REPLACE, state, state.Length);
    });

    /// <summary>Gives the keyboard focus to this window, or to no window at all.</summary>
    public void Focus(bool focused) => WithDisplay(dpy => XSetInputFocus(dpy, focused ? _window : 0, REVERT_TO_NONE, 0));

    /// <summary>Moves the pointer over the window at (x, y) from its top left and presses or releases the left button.</summary>
    public void Mouse(int x, int y, bool down) =>
        RunXdoTool("mousemove", "--window", Invariant(_window), Invariant(x), Invariant(y), down ? "mousedown" : "mouseup", "1");

    /// <summary>A click whose press and release reach the window together, as a touchpad tap's do.</summary>
    public void Click(int x, int y) =>
        RunXdoTool("mousemove", "--window", Invariant(_window), Invariant(x), Invariant(y), "click", "1");

    /// <summary>Starts typing <paramref name="text"/> into the window, as a keyboard would; the caller runs frames until it ends.</summary>
    public Process StartTyping(string text) =>
        StartXdoTool("type", "--window", Invariant(_window), "--delay", "80", text);

    private void WithDisplay(Action<IntPtr> work)
    {
        var dpy = XOpenDisplay(null);
        if (dpy == IntPtr.Zero)
        {
            throw new InvalidOperationException("Cannot open the X display named by DISPLAY.");
        }
        try
        {
            work(dpy);
            XFlush(dpy);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    private static string Invariant(IFormattable value) => value.ToString(null, System.Globalization.CultureInfo.InvariantCulture);

    private static ulong FindWindow(string title)
    {
        var output = RunXdoTool("search", "--name", "^" + title + "$");
        var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return first != null && ulong.TryParse(first, out var id) ? id : throw new InvalidOperationException($"No window titled '{title}'.");
    }

    private static string RunXdoTool(params string[] args)
    {
        using var process = StartXdoTool(args);
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(10_000))
        {
            throw new TimeoutException("xdotool " + string.Join(" ", args) + " did not finish");
        }
        return output;
    }

    private static Process StartXdoTool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        return Process.Start(info)!;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long eventMask, IntPtr ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, long[] data, int elements);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(IntPtr display, ulong focus, int revertTo, ulong time);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
