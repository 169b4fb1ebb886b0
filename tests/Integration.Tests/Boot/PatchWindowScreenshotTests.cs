using Engine.Core;
using Engine.Raylib;
using Engine.UI;
using Game.BaseSystem;
using StbImageSharp;
using TestSupport;

namespace Integration.Tests.Boot;

/// <summary>
/// The patch window in a real window under Xvfb, against the real DevServer: at the download prompt and
/// during a download held on its last file. The PNGs stay beside the tests for a person to look at.
/// </summary>
public sealed class PatchWindowScreenshotTests : IClassFixture<SampleContentFixture>
{
    private const int WIDTH = 360;
    private const int HEIGHT = 640;
    private static readonly (int R, int G, int B) _fill = (0x46, 0xc0, 0x8a);
    private static readonly (int R, int G, int B) _track = (0x2a, 0x35, 0x53);
    private static readonly (int R, int G, int B) _panel = (0x22, 0x2c, 0x47);
    private readonly SampleContentFixture _content;

    public PatchWindowScreenshotTests(SampleContentFixture content) => _content = content;

    [SkippableFact]
    public void The_prompt_dims_a_full_bar_and_the_download_fills_the_bar_by_the_files_done()
    {
        var xvfb = SystemTool.Require("Xvfb", "xvfb");
        XvfbDisplay.Shared(xvfb);
        using var server = DevServerProcess.StartContent(_content.Content.CdnRoot);
        var backend = new RaylibBackend(new RaylibBackendOptions { Title = "patch", Width = WIDTH, Height = HEIGHT, Resizable = false, NoAudio = true });
        using var run = new PatchFlowRun(_content.Content, server.BaseUrl, backend: backend);
        UIRendererSystem.Install(run.Host, backend.Renderer);
        try
        {
            run.Boot();
            run.StepUntil(() => run.FoundUpdates == 1, "the download prompt");
            var promptShot = Shoot(run, backend, "patch-window-prompt.png");

            // The prompt's mask dims everything below it; the bar behind it is full.
            AssertNear(Pixel(promptShot, WIDTH / 2, HEIGHT / 2), _panel, "message box panel");
            var (left, right, row) = FillArea(run.Window);
            Assert.InRange(Fraction(promptShot, left, right, row, Dim(_fill)), 0.97, 1.0);

            // Hold the last file so the bar stands still part-way.
            var files = PatchManager.Instance.Downloader!.FileNames;
            server.SetFaults(new { Path = SampleContentFixture.SERVER_FOLDER + "/" + files[0], StallAfter = 1 });
            run.PressOnlyBox();
            run.StepUntil(() => run.LastProgress is { } p && p.CurrentDownloadCount == p.TotalDownloadCount - 1, "all files but the held one");
            var downloadShot = Shoot(run, backend, "patch-window-download.png");

            var expected = (double)(files.Count - 1) / files.Count;
            Assert.Equal(expected, run.Window.Skin.slider!.Value, 3);
            var measured = Fraction(downloadShot, left, right, row, _fill);
            Assert.InRange(measured, expected - 0.02, expected + 0.02);
            Assert.InRange(Fraction(downloadShot, left, right, row, _track), 1 - expected - 0.02, 1 - expected + 0.02);
            Assert.Matches(@"^\d+\.\dMB/\d+\.\dMB$", run.Window.Skin.textTip!.Text);
        }
        finally
        {
            server.ClearFaults();
        }
    }

    private static ImageResult Shoot(PatchFlowRun run, RaylibBackend backend, string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, name);
        File.Delete(path);
        run.Host.RunFrames(3);
        backend.RequestScreenshot(path);
        run.Host.Step();
        Assert.True(backend.LastScreenshotSaved, "screenshot " + name + " was not saved");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        Assert.Equal((WIDTH, HEIGHT), (image.Width, image.Height));
        return image;
    }

    /// <summary>The fill area's left and right pixel columns and its middle row (from the top) on screen.</summary>
    private static (int Left, int Right, int Row) FillArea(PatchWindow window)
    {
        var area = (RectTransform)window.Skin.slider!.FillRect!.Parent!;
        var corners = area.GetWorldCorners();
        var left = (int)MathF.Ceiling(corners[0].X) + 1;
        var right = (int)MathF.Floor(corners[2].X) - 1;
        var row = HEIGHT - 1 - (int)((corners[0].Y + corners[1].Y) / 2);
        return (left, right, row);
    }

    private static double Fraction(ImageResult image, int left, int right, int row, (int R, int G, int B) colour)
    {
        var hits = 0;
        for (var x = left; x <= right; x++)
        {
            if (Distance(Pixel(image, x, row), colour) <= 30)
            {
                hits++;
            }
        }
        return (double)hits / (right - left + 1);
    }

    // The message box mask is black at alpha 0xa0.
    private static (int R, int G, int B) Dim((int R, int G, int B) c)
    {
        const double keep = 1 - 0xa0 / 255.0;
        return ((int)(c.R * keep), (int)(c.G * keep), (int)(c.B * keep));
    }

    private static void AssertNear((int R, int G, int B) actual, (int R, int G, int B) expected, string what) =>
        Assert.True(Distance(actual, expected) <= 30, $"{what}: expected {expected}, got {actual}");

    private static int Distance((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
