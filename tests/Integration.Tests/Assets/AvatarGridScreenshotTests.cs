using System.Text.Json;
using Integration.Tests.Window;
using TestSupport;
using static Integration.Tests.Window.WindowShotsProcess;

namespace Integration.Tests.Assets;

/// <summary>
/// A grid of URL avatars and package icons in a real window (the screenshot host on its own Xvfb server): pictures
/// where they loaded (one URL after two failed attempts), the placeholder where a URL always fails, and afterwards
/// no texture of the released pictures left in the backend's texture cache. The PNG stays beside the tests.
/// </summary>
public sealed class AvatarGridScreenshotTests
{
    [SkippableFact]
    public void Avatars_show_their_pictures_a_dead_url_keeps_the_placeholder_and_released_textures_leave_the_gpu()
    {
        using var temp = new TempDir("avatargrid");
        using var server = DevServerProcess.StartContent(temp.Path);
        server.SetFaults(new { Path = "avatars/flaky.png", FailFirst = 2, Status = 500 }, new { Path = "avatars/dead.png", Status = 500 });
        File.Delete(Path.Combine(AppContext.BaseDirectory, "avatar-grid.png"));
        using (var shots = new WindowShotsProcess("avatars", server.BaseUrl))
        {
            shots.WaitForSuccess();
        }

        var requests = server.Stats().GetProperty("files").GetProperty("avatars/flaky.png").GetProperty("requests").GetInt32();
        Assert.Equal(3, requests);
        var shot = Shot("avatar-grid.png");
        using var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "avatar-grid.json")));
        var failures = new List<string>();
        foreach (var cell in report.RootElement.GetProperty("Cells").EnumerateArray())
        {
            var what = cell.GetProperty("What").GetString();
            var samples = cell.GetProperty("Samples").EnumerateArray().Select(s => s.EnumerateArray().Select(v => v.GetInt32()).ToArray()).ToArray();
            if (!cell.GetProperty("Shown").GetBoolean() || samples.Length == 0)
            {
                failures.Add($"{what}: not shown as expected");
                continue;
            }
            var wrong = samples.FirstOrDefault(s => Distance(Pixel(shot, s[0], s[1]), (s[2], s[3], s[4])) > 30);
            if (wrong != null)
            {
                failures.Add($"{what}: pixel ({wrong[0]}, {wrong[1]}) expected ({wrong[2]}, {wrong[3]}, {wrong[4]}), got {Pixel(shot, wrong[0], wrong[1])}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        // Leaks: every picture was on the GPU; after the images went and both caches were released, none is.
        var root = report.RootElement;
        var released = root.GetProperty("Released").GetInt32();
        Assert.Equal(released, root.GetProperty("Uploaded").GetInt32());
        Assert.Equal(0, root.GetProperty("StillHeld").GetInt32());
        Assert.Equal(root.GetProperty("CountBefore").GetInt32() - released, root.GetProperty("CountAfter").GetInt32());
        Assert.False(root.GetProperty("StillCached").GetBoolean());
    }
}
