using System.Numerics;
using System.Text.Json;
using Integration.Tests.Window;
using StbImageSharp;
using static Integration.Tests.Window.WindowShotsProcess;

namespace Integration.Tests.Widgets;

/// <summary>
/// A name plate on the scene UI root, drawn by an orthographic UI camera, following an object that moves in front
/// of a perspective main camera; shot by the screenshot host's "follow" scenario. The PNGs stay beside the tests.
/// </summary>
public sealed class FollowTargetScreenshotTests
{
    private sealed record Expected(float ProjectedX, float ProjectedY, float Lift, float Width, float Scale);

    [SkippableFact]
    public void The_plate_is_drawn_over_the_projected_point_of_its_moving_target_and_not_at_all_out_of_view()
    {
        File.Delete(Path.Combine(AppContext.BaseDirectory, "follow-target.json"));
        using (var shots = new WindowShotsProcess("follow"))
        {
            shots.WaitForSuccess();
        }
        var expected = JsonSerializer.Deserialize<Expected>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "follow-target.json")))!;

        var (found, centre, size) = GreenBox(Shot("follow-target.png"));
        Assert.True(found, "no plate in follow-target.png");
        Assert.Equal(expected.ProjectedX, centre.X, 1.5f);
        Assert.Equal(expected.ProjectedY + expected.Lift * expected.Scale, centre.Y, 1.5f);
        Assert.Equal(expected.Width * expected.Scale, size.X, 2f);

        Assert.False(GreenBox(Shot("follow-target-behind.png")).Found, "a plate whose target is behind the camera was drawn");
    }

    /// <summary>Centre (screen pixels, y up) and size of the green pixels.</summary>
    private static (bool Found, Vector2 Centre, Vector2 Size) GreenBox(ImageResult image)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var row = 0; row < image.Height; row++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = Pixel(image, x, row);
                if (r < 60 && g > 200 && b < 60)
                {
                    var y = image.Height - 1 - row;
                    (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
                }
            }
        }
        return maxX < 0
            ? (false, default, default)
            : (true, new Vector2((minX + maxX + 1) / 2f, (minY + maxY + 1) / 2f), new Vector2(maxX - minX + 1, maxY - minY + 1));
    }
}
