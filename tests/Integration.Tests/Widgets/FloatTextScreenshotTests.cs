using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.BaseSystem;
using Integration.Tests.Session;
using StbImageSharp;
using TestSupport;

namespace Integration.Tests.Widgets;

/// <summary>
/// A cascade of three toasts from the sample's "FloatText" view in a real window under Xvfb, shot while the last one
/// pops in, while all rest, and while they float up and fade. Each shot is checked against the animation's own
/// timeline: where each toast's background and fading bar must be, composed over a light screen. The PNGs stay
/// beside the tests.
/// </summary>
public sealed class FloatTextScreenshotTests
{
    private const int WIDTH = 560;
    private const int HEIGHT = 994;
    private const float DT = 1f / 60;
    private const float SCALE = WIDTH / (float)PackageSettings.DESIGN_WIDTH;
    private const float GREY = 0.9f;
    // The view's background is black at alpha 0xb4; its 3-unit bar at the bottom is white at the toast's alpha.
    private const float BG_ALPHA = 0xb4 / 255f;
    private const float HALF_WIDTH = 280;
    private const float HALF_HEIGHT = 32;
    private const float BAR_HEIGHT = 3;
    // The texts sit in the middle; the check stays clear of them.
    private const float TEXT_CLEARANCE = 130;
    private const float TOLERANCE = 0.06f;

    [SkippableFact]
    public void A_cascade_pops_rests_then_floats_up_and_fades_where_its_timeline_says()
    {
        using var dir = new TempDir("floattext-shots");
        var (backend, host) = RealWindow.Open("floattext", WIDTH, HEIGHT);
        try
        {
            ConfirmViewPackage.Start(host, dir, FloatText.VIEW_LOCATION, FloatTextInBattle.VIEW_LOCATION);
            var uiRoot = SceneObject.CreateUI("UIRoot");
            uiRoot.AddComponent<Canvas>();
            uiRoot.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(PackageSettings.DESIGN_WIDTH, PackageSettings.DESIGN_HEIGHT);
            var background = SceneObject.CreateUI("Background", uiRoot.Transform);
            background.RectTransform!.StretchToParent();
            background.AddComponent<Image>().Color = new Color(GREY, GREY, GREY);
            TopUIManager.Initialize(uiRoot.Transform);
            var queue = TopUIManager.Root!.GetComponent<FloatText>()!;
            Assert.True(host.RunUntil(() => queue.IsTemplateReady, 5_000_000, 0f), "the FloatText view did not load");

            for (var i = 1; i <= 3; i++)
            {
                FloatText.Show("+" + i * 100);
            }
            var starts = new List<float>();
            void StepTo(Func<bool> due, string name)
            {
                for (var frame = 0; frame < 600; frame++)
                {
                    var shoot = due();
                    if (shoot)
                    {
                        backend.RequestScreenshot(Path.Combine(AppContext.BaseDirectory, name));
                    }
                    host.Step(DT);
                    if (queue.FloatingItems.Count > starts.Count)
                    {
                        starts.Add(Time.RealtimeSinceStartup);
                    }
                    if (shoot)
                    {
                        Assert.True(backend.LastScreenshotSaved, name + " was not saved");
                        return;
                    }
                }
                Assert.Fail(name + " never came");
            }
            float Next() => Time.RealtimeSinceStartup + DT;

            StepTo(() => starts.Count == 3 && Next() - starts[2] >= 0.05f, "floattext-popping.png");
            Check("floattext-popping.png", starts, Time.RealtimeSinceStartup, expectLevels: 3);
            StepTo(() => Next() - starts[2] >= 0.6f, "floattext-resting.png");
            Check("floattext-resting.png", starts, Time.RealtimeSinceStartup, expectLevels: 2);
            StepTo(() => Next() - starts[0] >= 1.96f, "floattext-fading.png");
            Check("floattext-fading.png", starts, Time.RealtimeSinceStartup, expectLevels: 5);
        }
        finally
        {
            TopUIManager.Dispose();
            ConfirmViewPackage.Stop();
            host.Shutdown();
        }
    }

    /// <summary>Compares every pixel clear of the texts and of any edge with the colour the timeline gives it.</summary>
    private static void Check(string name, List<float> starts, float now, int expectLevels)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, name)), ColorComponents.RedGreenBlue);
        Assert.Equal((WIDTH, HEIGHT), (image.Width, image.Height));
        var toasts = starts.Select(s => Toast.At(now - s)).ToArray();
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
        var timeline = string.Join("; ", toasts.Select(t => t.ToString()));
        Assert.True(failures.Count == 0, $"{name} ({timeline}): {failures.Count} of {checkedPixels} pixels differ\n" + string.Join("\n", failures.Take(20)));
        Assert.True(levels.Count >= expectLevels, $"{name} ({timeline}): only {levels.Count} colour levels were checked");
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
            c *= 1 - BG_ALPHA;
            if (uy <= bottom + BAR_HEIGHT * t.Scale)
            {
                c = c * (1 - t.Alpha) + t.Alpha;
            }
        }
        return c;
    }

    /// <summary>A toast's scale, height above the centre and alpha at an age, as its animation defines them.</summary>
    private readonly record struct Toast(float Scale, float Y, float Alpha)
    {
        public static Toast At(float age)
        {
            var scale = age < 0.12f ? 0.8f + 0.3f * age / 0.12f : age < 0.16f ? 1.1f - 0.1f * (age - 0.12f) / 0.04f : 1f;
            var fade = Math.Clamp(age - 1.16f, 0, 1);
            // The fade adds whole frame deltas from its first frame on: half a frame ahead of the clock on average.
            var alpha = fade > 0 ? Math.Clamp(1 - fade - DT / 2, 0, 1) : 1;
            return new Toast(scale, 60 * fade, alpha);
        }

        public override string ToString() => $"scale {Scale:0.000} y {Y:0.0} alpha {Alpha:0.00}";
    }
}
