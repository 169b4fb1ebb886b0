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
        var image = Shoot("window-stack.png", "60");
        AssertNear(image, 40, 320, (216, 200, 160), "dialog frame");
        AssertNear(image, 60, 215, (160, 82, 45), "dialog header canvas above the frame");
        AssertNear(image, 140, 400, (46, 125, 50), "dialog footer button canvas above the frame");
        // Below the dialog the bag shows through the dialog's mask; neither the home screen nor the main buttons do.
        var (r, g, b) = Pixel(image, 180, 470);
        Assert.True(b > g + 5 && b > r + 5, $"expected the bag's blue background at (180, 470), got ({r}, {g}, {b})");
    }

    /// <summary>
    /// The battle window over the home screen hides it and shows the 3D fight through its transparent body: the
    /// ground, the blue knights near the camera, the red brutes across the arena.
    /// </summary>
    [SkippableFact]
    public void The_battle_window_shows_both_teams_on_the_arena_under_its_header()
    {
        var image = Shoot("battle.png", "300 --battle");
        var (r, g, b) = Pixel(image, 180, 620);
        Assert.True(g > r + 20 && g > b + 20, $"the arena's ground should be green at the bottom, got ({r}, {g}, {b})");
        var knights = Count(image, 320, 640, p => p.B > p.R + 60 && p.B > p.G + 30);
        var brutes = Count(image, 120, 320, p => p.R > p.G + 60 && p.R > p.B + 60);
        Assert.True(knights > 300, $"the blue knights near the camera: {knights} pixels");
        Assert.True(brutes > 300, $"the red brutes across the arena: {brutes} pixels");
        // The home screen's dark green background is hidden by the full-screen battle window.
        Assert.True(Count(image, 80, 640, p => Math.Abs(p.R - 0x1E) + Math.Abs(p.G - 0x3A) + Math.Abs(p.B - 0x2F) < 6) < 50, "the home screen shows through");
    }

    private static int Count(ImageResult image, int fromRow, int toRow, Func<(int R, int G, int B), bool> match)
    {
        var n = 0;
        for (var y = fromRow; y < toRow; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                n += match(Pixel(image, x, y)) ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>Runs WindowShots under Xvfb with <paramref name="arguments"/> after the file name and reads its 360x640 screenshot.</summary>
    private static ImageResult Shoot(string name, string arguments)
    {
        var xvfb = SystemTool.Require("xvfb-run", "xvfb");
        var repo = RepoPaths.Root;
        var shot = Path.Combine(AppContext.BaseDirectory, name);
        File.Delete(shot);
        var project = Path.Combine(repo, "tests", "WindowShots", "WindowShots.csproj");
        Run("dotnet", $"build \"{project}\" -v q", repo);
        var dll = Path.Combine(repo, "tests", "WindowShots", "bin", "Debug", "net10.0", "WindowShots.dll");
        Run(xvfb, $"-a -s \"-screen 0 1280x1024x24\" dotnet \"{dll}\" \"{shot}\" {arguments}", repo);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((360, 640), (image.Width, image.Height));
        return image;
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

    private static void Run(string file, string arguments, string workingDirectory)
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
