using Integration.Tests.Window;
using StbImageSharp;
using TestSupport;
using static Integration.Tests.Window.WindowShotsProcess;

namespace Integration.Tests.Assets;

/// <summary>
/// The sample's asset demo in a real window under Xvfb, its avatars from the DevServer: placeholders in the
/// frame after it opens, then atlas icons, drawn avatars and the spawned props.
/// </summary>
public sealed class AssetsDemoScreenshotTests
{
    // The 640x1136 design on a 360x640 window, matched by height.
    private const float SCALE = 640f / 1136f;
    private static readonly (int R, int G, int B)[] _iconColours =
        [(200, 210, 225), (220, 60, 90), (70, 120, 200), (60, 200, 170), (240, 190, 40), (225, 200, 150), (150, 100, 60), (250, 220, 90)];

    [SkippableFact]
    public void The_asset_demo_shows_placeholders_while_loading_then_icons_avatars_and_props()
    {
        using var temp = new TempDir("assetsdemo");
        using var server = DevServerProcess.StartContent(temp.Path);
        var shot = Path.Combine(AppContext.BaseDirectory, "assets-demo.png");
        var loadingShot = Path.Combine(AppContext.BaseDirectory, "assets-demo-loading.png");
        File.Delete(shot);
        File.Delete(loadingShot);
        using (var shots = new WindowShotsProcess("assets", server.BaseUrl))
        {
            shots.WaitForSuccess();
        }

        var loading = Shot("assets-demo-loading.png");
        var done = Shot("assets-demo.png");
        var failures = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            var (x, y) = Screen(-168 + i % 4 * 112, -260 - i / 4 * 112);
            Grey(loading, x, y, $"icon {i} while loading", failures);
            Shows(done, x, y, _iconColours[i], $"icon {i}", failures);
        }
        using var http = new HttpClient();
        for (var i = 0; i < 5; i++)
        {
            var (x, y) = Screen(-240 + i * 120, -600);
            Grey(loading, x, y, $"avatar {i} while loading", failures);
            var avatar = ImageResult.FromMemory(http.GetByteArrayAsync(server.Url($"avatars/player{i + 1}.png")).GetAwaiter().GetResult(), ColorComponents.RedGreenBlue);
            // The avatar's margin is its background colour; 3 pixels into the cell lie inside it.
            var corner = (x - (int)(48 * SCALE) + 3, y - (int)(48 * SCALE) + 3);
            Near(done, corner.Item1, corner.Item2, Pixel(avatar, 1, 1), $"avatar {i} background", failures);
        }
        foreach (var px in new[] { -190, 0, 190 })
        {
            var (x, y) = Screen(px, -860);
            // Off the label in the middle: the prop's own colour.
            Near(done, x, y - 22, (0x5A, 0x7F, 0xBF), $"prop at {px}", failures);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Screen pixel (from the top left) of a design point anchored at the top centre.</summary>
    private static (int X, int Y) Screen(float x, float y) => ((int)(180 + x * SCALE), (int)(-y * SCALE));

    private static void Grey(ImageResult image, int x, int y, string what, List<string> failures)
    {
        var (r, g, b) = Pixel(image, x, y);
        if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 8 || r < 100 || r > 200)
        {
            failures.Add($"{what} at ({x}, {y}): expected the grey placeholder, got ({r}, {g}, {b})");
        }
    }

    /// <summary>The colour appears within the icon's cell (the icons are shapes, not all of them cover the centre).</summary>
    private static void Shows(ImageResult image, int x, int y, (int R, int G, int B) expected, string what, List<string> failures)
    {
        const int REACH = 20;
        for (var dy = -REACH; dy <= REACH; dy++)
        {
            for (var dx = -REACH; dx <= REACH; dx++)
            {
                if (Distance(Pixel(image, x + dx, y + dy), expected) <= 30)
                {
                    return;
                }
            }
        }
        failures.Add($"{what} around ({x}, {y}): colour {expected} not drawn");
    }

    private static void Near(ImageResult image, int x, int y, (int R, int G, int B) expected, string what, List<string> failures)
    {
        var actual = Pixel(image, x, y);
        if (Distance(actual, expected) > 40)
        {
            failures.Add($"{what} at ({x}, {y}): expected {expected}, got {actual}");
        }
    }
}
