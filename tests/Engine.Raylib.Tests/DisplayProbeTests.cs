using System.Runtime.InteropServices;
using Engine.Raylib.Platform;
using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>
/// A bare Xvfb resets whenever its last client leaves and refuses connections meanwhile; a window opened in that
/// moment fails and raylib then crashes its process. The probe must leave the server a client, so the window
/// library's connection right after it always gets through.
/// </summary>
public sealed class DisplayProbeTests
{
    [SkippableFact]
    public void After_the_probe_a_resetting_X_server_accepts_every_connection()
    {
        using var display = XvfbServer.Start(resetWhenIdle: true);
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        // Only the managed environment changes; the probe names the display to the X library itself.
        Environment.SetEnvironmentVariable("DISPLAY", display.Display);
        try
        {
            Assert.True(DisplayProbe.IsAvailable(out var reason), reason);
            var refused = 0;
            for (var i = 0; i < 300; i++)
            {
                var connection = XOpenDisplay(display.Display);
                if (connection == 0)
                {
                    refused++;
                }
                else
                {
                    _ = XCloseDisplay(connection);
                }
            }
            // A probe that closed its connection let about one open in twenty-five fail here.
            Assert.Equal(0, refused);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", previous);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
