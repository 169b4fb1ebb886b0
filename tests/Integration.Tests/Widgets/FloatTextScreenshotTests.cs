using System.Text.Json;
using Game.BaseSystem;
using Integration.Tests.Window;
using StbImageSharp;

namespace Integration.Tests.Widgets;

/// <summary>
/// A cascade of three toasts from the sample's "FloatText" view in a real window (the screenshot host's
/// "floattext" scenario), shot while the last one pops in, while all rest, and while they float up and fade. Each
/// shot is checked against the animation's own timeline (start and shot times the host wrote beside the PNGs):
/// where each toast's background and fading bar must be, each newer toast pushing the older ones up until they
/// clear it, composed over a light screen.
/// </summary>
public sealed class FloatTextScreenshotTests
{
    private const int WIDTH = 560;
    private const int HEIGHT = 994;
    private const float DT = 1f / 60;
    private const float SCALE = WIDTH / (float)PackageSettings.DESIGN_WIDTH;
    private const float GREY = 0.9f;
    // The view's background is opaque, red 0x0c; its 3-unit bar at the bottom is white at the toast's alpha.
    private const float BG_RED = 0x0c / 255f;
    private const float HALF_WIDTH = 280;
    private const float HALF_HEIGHT = 32;
    private const float BAR_HEIGHT = 3;
    // The texts sit in the middle; the check stays clear of them.
    private const float TEXT_CLEARANCE = 130;
    private const float TOLERANCE = 0.06f;

    [SkippableFact]
    public void A_cascade_pops_rests_then_floats_up_and_fades_where_its_timeline_says()
    {
        File.Delete(Path.Combine(AppContext.BaseDirectory, "floattext.json"));
        using (var shots = new WindowShotsProcess("floattext"))
        {
            shots.WaitForSuccess();
        }
        var timeline = JsonSerializer.Deserialize<Timeline>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "floattext.json")))!;
        Assert.Equal(3, timeline.Starts.Length);
        Check("floattext-popping.png", timeline, expectLevels: 3);
        Check("floattext-resting.png", timeline, expectLevels: 2);
        Check("floattext-fading.png", timeline, expectLevels: 5);
    }

    private sealed record Timeline(float[] Starts, Dictionary<string, float> Shots);

    /// <summary>Compares every pixel clear of the texts and of any edge with the colour the timeline gives it.</summary>
    private static void Check(string name, Timeline timeline, int expectLevels)
    {
        var now = timeline.Shots[name];
        var starts = timeline.Starts;
        var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, name)), ColorComponents.RedGreenBlue);
        Assert.Equal((WIDTH, HEIGHT), (image.Width, image.Height));
        var toasts = Stacked(starts, now);
        var failures = new List<string>();
        var levels = new HashSet<int>();
        var checkedPixels = 0;
        for (var py = HEIGHT / 2 - 160; py < HEIGHT / 2 + 160; py++)
        {
            for (var px = 4; px < WIDTH - 4; px += 3)
            {
                var (ux, uy) = ((px + 0.5f - WIDTH / 2f) / SCALE, (py + 0.5f - HEIGHT / 2f) / SCALE);
                if (MathF.Abs(ux) < TEXT_CLEARANCE || Expected(toasts, ux, uy, 0.6f / SCALE) is not { } expected)
                {
                    continue;
                }
                checkedPixels++;
                levels.Add((int)MathF.Round(expected * 20));
                var actual = image.Data[((HEIGHT - 1 - py) * WIDTH + px) * 3] / 255f;
                if (MathF.Abs(actual - expected) > TOLERANCE)
                {
                    failures.Add($"({px},{py}): expected {expected:0.000}, got {actual:0.000}");
                }
            }
        }
        var ages = string.Join("; ", toasts.Select(t => t.ToString()));
        Assert.True(failures.Count == 0, $"{name} ({ages}): {failures.Count} of {checkedPixels} pixels differ\n" + string.Join("\n", failures.Take(20)));
        Assert.True(levels.Count >= expectLevels, $"{name} ({ages}): only {levels.Count} colour levels were checked");
    }

    /// <summary>The colour at a point (canvas units from the centre) if it is the same within <paramref name="margin"/> all round, else null.</summary>
    private static float? Expected(Toast[] toasts, float ux, float uy, float margin)
    {
        var c = Compose(toasts, ux, uy);
        foreach (var (dx, dy) in new[] { (-margin, 0f), (margin, 0f), (0f, -margin), (0f, margin) })
        {
            if (MathF.Abs(Compose(toasts, ux + dx, uy + dy) - c) > 0.005f)
            {
                return null;
            }
        }
        return c;
    }

    /// <summary>Each toast in start order over the grey screen: its background, then its bar.</summary>
    private static float Compose(Toast[] toasts, float ux, float uy)
    {
        var c = GREY;
        foreach (var t in toasts)
        {
            var bottom = t.Y - HALF_HEIGHT * t.Scale;
            if (MathF.Abs(ux) > HALF_WIDTH * t.Scale || uy < bottom || uy > t.Y + HALF_HEIGHT * t.Scale)
            {
                continue;
            }
            c = BG_RED;
            if (uy <= bottom + BAR_HEIGHT * t.Scale)
            {
                c = c * (1 - t.Alpha) + t.Alpha;
            }
        }
        return c;
    }

    /// <summary>
    /// The toasts at <paramref name="now"/>: each one, as it starts, pushes those still on screen up until the newest
    /// of them clears it by the view's gap.
    /// </summary>
    private static Toast[] Stacked(float[] starts, float now)
    {
        const float LIFE = 2.16f;
        var lifts = new float[starts.Length];
        for (var j = 1; j < starts.Length && starts[j] <= now; j++)
        {
            // The newest toast still on screen; in a cascade it is the one just before.
            var lowest = j - 1;
            if (starts[j] - starts[lowest] >= LIFE)
            {
                continue;
            }
            var push = HALF_HEIGHT + FloatText.STACK_GAP + HALF_HEIGHT - (lifts[lowest] + Toast.At(starts[j] - starts[lowest]).Y);
            for (var k = 0; k < j && push > 0; k++)
            {
                lifts[k] += starts[j] - starts[k] < LIFE ? push : 0;
            }
        }
        return [.. starts.Select((s, i) => Toast.At(now - s) is var t ? t with { Y = t.Y + lifts[i] } : default)];
    }

    /// <summary>A toast's scale, height above the centre (before any push) and alpha at an age, as its animation defines them.</summary>
    private readonly record struct Toast(float Scale, float Y, float Alpha)
    {
        public static Toast At(float age)
        {
            var scale = age < 0.12f ? 0.8f + 0.3f * age / 0.12f : age < 0.16f ? 1.1f - 0.1f * (age - 0.12f) / 0.04f : 1f;
            var fade = Math.Clamp(age - 1.16f, 0, 1);
            // The fade adds whole frame deltas from its first frame on: half a frame ahead of the clock on average.
            var alpha = fade > 0 ? Math.Clamp(1 - fade - DT / 2, 0, 1) : 1;
            // The float follows the same elapsed time as the fade.
            return new Toast(scale, FloatText.FLOAT_DISTANCE * (1 - alpha), alpha);
        }

        public override string ToString() => $"scale {Scale:0.000} y {Y:0.0} alpha {Alpha:0.00}";
    }
}
