using System.Diagnostics;
using StbImageSharp;
using TestSupport;

namespace Integration.Tests.Window;

/// <summary>
/// Runs the sample's stacked windows (home, main buttons, the full-screen bag, a dialog) in a real window
/// under Xvfb and checks the screenshot: the full-screen bag hides what lies below it, and the dialog's
/// nested header and footer canvases draw above its frame.
/// </summary>
public sealed class WindowScreenshotTests
{
    [SkippableFact]
    public void Stacked_sample_windows_draw_in_order_and_hide_below_full_screen()
    {
        var xvfb = SystemTool.Require("xvfb-run", "xvfb");
        var repo = RepoPaths.Root;
        var shot = Path.Combine(AppContext.BaseDirectory, "window-stack.png");
        File.Delete(shot);
        var project = Path.Combine(repo, "tests", "WindowShots", "WindowShots.csproj");
        Run("dotnet", $"build \"{project}\" -v q", repo);
        var dll = Path.Combine(repo, "tests", "WindowShots", "bin", "Debug", "net10.0", "WindowShots.dll");
        Run(xvfb, $"-a -s \"-screen 0 1280x1024x24\" dotnet \"{dll}\" \"{shot}\" 60", repo);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((360, 640), (image.Width, image.Height));
        AssertNear(image, 40, 320, (216, 200, 160), "dialog frame");
        AssertNear(image, 60, 215, (160, 82, 45), "dialog header canvas above the frame");
        AssertNear(image, 140, 400, (46, 125, 50), "dialog footer button canvas above the frame");
        // Below the dialog the bag shows through the dialog's mask; neither the home screen nor the main buttons do.
        var (r, g, b) = Pixel(image, 180, 470);
        Assert.True(b > g + 5 && b > r + 5, $"expected the bag's blue background at (180, 470), got ({r}, {g}, {b})");
    }

    private static void AssertNear(ImageResult image, int x, int y, (int R, int G, int B) expected, string what)
    {
        var actual = Pixel(image, x, y);
        var distance = Math.Abs(actual.R - expected.R) + Math.Abs(actual.G - expected.G) + Math.Abs(actual.B - expected.B);
        Assert.True(distance <= 24, $"{what} at ({x}, {y}): expected {expected}, got {actual}");
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    internal static void Run(string file, string arguments, string workingDirectory)
    {
        using var process = Process.Start(new ProcessStartInfo(file, arguments)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{file} {arguments} did not finish within 5 minutes");
        }
        Assert.True(process.ExitCode == 0, $"{file} {arguments} exited with {process.ExitCode}:\n{output.Result}\n{error.Result}");
    }
}
