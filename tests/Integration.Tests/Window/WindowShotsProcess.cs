using StbImageSharp;
using TestSupport;

namespace Integration.Tests.Window;

/// <summary>
/// The screenshot host (tests/WindowShots, built with the tests) as a child process on a private Xvfb server:
/// real windows never open inside the test process. Its PNGs go beside the tests for a person to look at.
/// </summary>
public sealed class WindowShotsProcess : IDisposable
{
    public const int WIDTH = 360;
    public const int HEIGHT = 640;
    private static readonly TimeSpan _runTimeout = TimeSpan.FromMinutes(3);
    private readonly XvfbServer _display;

    public WindowShotsProcess(string scenario, params string[] args)
    {
        _display = XvfbServer.Start();
        Process = DotnetProcess.Start([RepoPaths.BuiltDll("tests", "WindowShots"), scenario, AppContext.BaseDirectory, .. args], environment: _display.Environment);
    }

    public DotnetProcess Process { get; }

    /// <summary>Waits for the end and fails with the host's output unless it succeeded.</summary>
    public void WaitForSuccess()
    {
        Assert.True(Process.WaitForExit(_runTimeout), "WindowShots did not finish:\n" + Process.Output);
        Assert.True(Process.ExitCode == 0, $"WindowShots exited with {Process.ExitCode}:\n{Process.Output}");
    }

    /// <summary>A PNG the host wrote, as RGB, of the screenshot size unless another is given.</summary>
    public static ImageResult Shot(string name, int width = WIDTH, int height = HEIGHT)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, name)), ColorComponents.RedGreenBlue);
        Assert.Equal((width, height), (image.Width, image.Height));
        return image;
    }

    /// <summary>Pixel at (x, y) counted from the image's top left.</summary>
    public static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    public static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    public static void AssertNear((int R, int G, int B) actual, (int R, int G, int B) expected, string what, int tolerance = 24) =>
        Assert.True(Distance(actual, expected) <= tolerance, $"{what}: expected {expected}, got {actual}");

    public void Dispose()
    {
        Process.Dispose();
        _display.Dispose();
    }
}
