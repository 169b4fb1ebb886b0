/*
 * Runs a child process that draws the patch window against a local content server, then checks the
 * screenshots it leaves against the numbers it prints. The process reports its state as text
 * lines, which the patterns at the bottom pick apart, so bar position, byte counts and element
 * bounds come from the running window. Screenshots are opened only after WaitForSuccess has
 * returned. Fraction then turns one row of pixels into a share of the bar, which can be compared
 * with the share of bytes done.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Integration.Tests.Window;
using StbImageSharp;
using TestSupport;
using static Integration.Tests.Window.WindowShotsProcess;

namespace Integration.Tests.Boot;

/// <summary>
/// The patch window in a real window, against the real DevServer: at the download prompt and during a download
/// held on one file.
/// </summary>
public sealed partial class PatchWindowScreenshotTests : IClassFixture<SampleContentFixture>
{
    /// <summary>
    /// Bounds each wait separately, not a whole test.
    /// </summary>
    private static readonly TimeSpan _lineTimeout = TimeSpan.FromSeconds(120);
    private static readonly (int R, int G, int B) _fill = (0x46, 0xc0, 0x8a);
    private static readonly (int R, int G, int B) _track = (0x2a, 0x35, 0x53);
    private static readonly (int R, int G, int B) _panel = (0x22, 0x2c, 0x47);
    private readonly SampleContentFixture _content;

    public PatchWindowScreenshotTests(SampleContentFixture content) => _content = content;

    [SkippableFact]
    public void The_prompt_dims_an_empty_bar_and_the_download_fills_the_bar_by_the_bytes_done()
    {
        using var server = DevServerProcess.StartContent(_content.Content.CdnRoot);
        using var data = new TempDir("patchshots");
        var key = data.Combine("module.pub.pem");
        File.WriteAllText(key, _content.Content.ModulePublicKeyPem);
        // Declared last and so disposed first: the window process goes before its data folder and
        // the server it talks to.
        using var shots = new WindowShotsProcess("patch", server.BaseUrl, _content.Content.BuiltinRoot, key, data.Combine("data"));

        // What follows the prefix is a comma-separated list of file names; the first of them is
        // the one held below.
        var files = shots.Process.WaitForLine(l => l.StartsWith("prompt files=", StringComparison.Ordinal), _lineTimeout, "the download prompt")["prompt files=".Length..].Split(',');
        var fill = FillLine().Match(shots.Process.WaitForLine(l => FillLine().IsMatch(l), _lineTimeout, "the bar's fill area"));
        var (left, right, row) = (Number(fill, "left"), Number(fill, "right"), Number(fill, "row"));
        // Hold one file so the bar stands still part-way.
        server.SetFaults(new { Path = SampleContentFixture.SERVER_FOLDER + "/" + files[0], StallAfter = 1 });
        // Sent only once the fault is set; otherwise the download could get past the chosen file
        // before the server starts to hold it.
        shots.Process.WriteLine("go");
        var download = DownloadLine().Match(shots.Process.WaitForLine(l => DownloadLine().IsMatch(l), _lineTimeout, "the held download"));
        shots.WaitForSuccess();

        // The prompt's mask dims everything below it; the bar behind it is empty: nothing is downloaded yet.
        var promptShot = Shot("patch-window-prompt.png");
        AssertNear(Pixel(promptShot, WIDTH / 2, HEIGHT / 2), _panel, "message box panel", 30);
        // Up to 3 percent of the columns may miss the dimmed track colour, which leaves room for
        // the bar's ends.
        Assert.InRange(Fraction(promptShot, left, right, row, Dim(_track)), 0.97, 1.0);

        // One file held: the bar shows the bytes done, as the text does, not the files done.
        var downloadShot = Shot("patch-window-download.png");
        var done = download.Groups["bytes"].Value.Split('/').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var expected = done[0] / done[1];
        // Rejects a finished download, and 0/0 as well: that gives NaN, which is not below 1.
        Assert.True(expected < 1, "the held file's bytes are not done");
        Assert.Equal(expected, double.Parse(download.Groups["slider"].Value, CultureInfo.InvariantCulture), 3);
        // With bytes=30/40 the expected share is 0.75, so the fill colour must cover 0.73 to 0.77
        // of the row and the track colour 0.23 to 0.27.
        var measured = Fraction(downloadShot, left, right, row, _fill);
        Assert.InRange(measured, expected - 0.02, expected + 0.02);
        Assert.InRange(Fraction(downloadShot, left, right, row, _track), 1 - expected - 0.02, 1 - expected + 0.02);
        Assert.Matches(@"^\d+\.\dMB/\d+\.\dMB$", download.Groups["tip"].Value);
    }

    [SkippableFact]
    public void A_window_resized_from_a_phone_to_a_wide_screen_at_the_prompt_shows_the_whole_window_with_the_prompt_centred()
    {
        const int WIDE = 1000, LOW = 560;
        using var server = DevServerProcess.StartContent(_content.Content.CdnRoot);
        using var data = new TempDir("patchresize");
        var key = data.Combine("module.pub.pem");
        File.WriteAllText(key, _content.Content.ModulePublicKeyPem);
        using var shots = new WindowShotsProcess("patch-resize", server.BaseUrl, _content.Content.BuiltinRoot, key, data.Combine("data"));
        shots.WaitForSuccess();

        // Lines are trimmed because the pattern is anchored at both ends. A name reported twice
        // makes ToDictionary throw, so each element may print its bounds once.
        var bounds = shots.Process.Output.Split('\n').Select(l => BoundsLine().Match(l.Trim())).Where(m => m.Success)
            .ToDictionary(m => m.Groups["name"].Value, m => (L: Number(m, "left"), T: Number(m, "top"), R: Number(m, "right"), B: Number(m, "bottom")));
        Assert.Equal(["emblem", "loading", "panel"], bounds.Keys.Order());
        foreach (var (name, b) in bounds)
        {
            Assert.True(b.L >= 0 && b.T >= 0 && b.R <= WIDE && b.B <= LOW, $"{name} is cut off at {WIDE}x{LOW}: {b}");
        }
        var panel = bounds["panel"];
        Assert.InRange((panel.L + panel.R) / 2.0, WIDE / 2.0 - 2, WIDE / 2.0 + 2);
        Assert.InRange((panel.T + panel.B) / 2.0, LOW / 2.0 - 2, LOW / 2.0 + 2);
        // The whole design height is on screen: the box keeps its share of the height.
        Assert.InRange(panel.B - panel.T, 330.0 * LOW / 1136 - 2, 330.0 * LOW / 1136 + 2);

        var shot = Shot("patch-resize-prompt.png", WIDE, LOW);
        AssertNear(Pixel(shot, WIDE / 2, (panel.T + panel.B) / 2 - 20), _panel, "message box panel", 30);
        // The samples sit a few pixels inside the reported bounds, which ties the printed numbers
        // to what was really drawn.
        AssertNear(Pixel(shot, panel.L + 4, panel.T + 20), _panel, "the panel's left edge", 30);
        AssertNear(Pixel(shot, panel.R - 4, panel.B - 4), _panel, "the panel's bottom right corner", 30);
    }

    /// <summary>
    /// Signs are allowed so that an element hanging off the left or top edge still matches and
    /// fails the cut-off check, instead of being missing from the bounds.
    /// </summary>
    [GeneratedRegex(@"^bounds (?<name>\w+) (?<left>-?\d+) (?<top>-?\d+) (?<right>-?\d+) (?<bottom>-?\d+)$")]
    private static partial Regex BoundsLine();

    [GeneratedRegex(@"^fill (?<left>\d+) (?<right>\d+) (?<row>\d+)$")]
    private static partial Regex FillLine();

    [GeneratedRegex(@"^download slider=(?<slider>\S+) bytes=(?<bytes>\d+/\d+) tip=(?<tip>.*)$")]
    private static partial Regex DownloadLine();

    private static int Number(Match match, string group) => int.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Share of the pixels from left to right, both included, that lie within 30 of the colour: 73
    /// hits between columns 10 and 109 give 73 / 100 = 0.73.
    /// </summary>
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
        // About 0.373 of each channel is left and the cast drops the fraction, so the track (42,
        // 53, 83) becomes (15, 19, 30).
        const double keep = 1 - 0xa0 / 255.0;
        return ((int)(c.R * keep), (int)(c.G * keep), (int)(c.B * keep));
    }
}
