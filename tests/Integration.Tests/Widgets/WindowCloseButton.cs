/*
 * Asks a window to close by writing an X11 event into unmanaged memory and sending it through
 * libX11. Press looks up the window id with FindWindow, opens its own connection to the display,
 * resolves the two protocol atoms, then fills and sends the event. Nested finally blocks release
 * the buffer first and the connection last. The field offsets and the 64-bit ids assume a 64-bit
 * Linux system.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Integration.Tests.Widgets;

/// <summary>
/// Presses a window's close button the way a window manager does: it sends the window the WM_DELETE_WINDOW
/// client message of the WM_PROTOCOLS protocol. The window is found by its exact title with xdotool.
/// </summary>
internal static partial class WindowCloseButton
{
    /// <summary>
    /// The X11 event type number of ClientMessage.
    /// </summary>
    private const int CLIENT_MESSAGE = 33;
    /// <summary>
    /// Size of the whole XEvent union on LP64, 24 longs of 8 bytes. Xlib takes a pointer to the
    /// union, so the full size is allocated although the message itself ends at byte 96.
    /// </summary>
    private const int XEVENT_SIZE = 192;

    public static void Press(string xdotool, string display, string title)
    {
        // Done before the display is opened, so a missing window leaves no connection to close.
        var window = FindWindow(xdotool, display, title);
        var dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero)
        {
            throw new InvalidOperationException($"Cannot open the X display {display}.");
        }
        try
        {
            var protocols = XInternAtom(dpy, "WM_PROTOCOLS", false);
            var deleteWindow = XInternAtom(dpy, "WM_DELETE_WINDOW", false);
            // XClientMessageEvent on LP64: type, serial, send_event, display, window, message_type, format, data.l[5].
            var ev = Marshal.AllocHGlobal(XEVENT_SIZE);
            try
            {
                // AllocHGlobal returns uninitialised memory. Clearing it leaves the serial at
                // offset 8 and the four unused data items at zero.
                for (var i = 0; i < XEVENT_SIZE; i += 8)
                {
                    Marshal.WriteInt64(ev, i, 0);
                }
                // Offsets follow C alignment: the 4-byte type is padded to 8, as are send_event at
                // 16 and format at 48, which puts the data at 56.
                Marshal.WriteInt32(ev, 0, CLIENT_MESSAGE);
                Marshal.WriteInt32(ev, 16, 1);
                Marshal.WriteIntPtr(ev, 24, dpy);
                Marshal.WriteInt64(ev, 32, (long)window);
                Marshal.WriteInt64(ev, 40, (long)protocols);
                // Format 32 declares the data as 32-bit items, though Xlib keeps each one in an
                // 8-byte long in memory.
                Marshal.WriteInt32(ev, 48, 32);
                Marshal.WriteInt64(ev, 56, (long)deleteWindow);
                // With an empty event mask and no propagation, the X server delivers the event to
                // the client that created the window. Zero means the event could not be sent.
                if (XSendEvent(dpy, window, false, 0, ev) == 0)
                {
                    throw new InvalidOperationException("XSendEvent refused the close message.");
                }
                // XSendEvent merely queues the request; the flush pushes it out.
                XFlush(dpy);
            }
            finally
            {
                Marshal.FreeHGlobal(ev);
            }
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    private static ulong FindWindow(string xdotool, string display, string title)
    {
        var info = new ProcessStartInfo(xdotool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // xdotool reads the name as a regular expression; the anchors keep "Game" from matching
        // "Game 2".
        foreach (var a in new[] { "search", "--name", "^" + title + "$" })
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["DISPLAY"] = display;
        using var process = Process.Start(info)!;
        // Reading to the end before waiting keeps a full pipe from blocking xdotool.
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(10_000), "xdotool search did not finish");
        // Prints one decimal id per line; the first is used if several windows match.
        var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return first != null && ulong.TryParse(first, out var id) ? id : throw new InvalidOperationException($"No window titled '{title}' on {display}.");
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    /// <summary>
    /// Atoms and window ids are unsigned longs in Xlib, hence ulong here.
    /// </summary>
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long eventMask, IntPtr ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
