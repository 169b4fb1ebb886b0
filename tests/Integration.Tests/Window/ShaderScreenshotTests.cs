using System.Numerics;
using System.Text.Json;
using Engine.Core.Mathematics;

namespace Integration.Tests.Window;

/// <summary>
/// The material shaders on real pixels, drawn by the screenshot host: the same model plain, flashed, tinted and
/// dissolving; UI images in grey and flashed against their colour original; a model inside a UI rectangle; a
/// segmented health bar at two fill amounts.
/// </summary>
public sealed class ShaderScreenshotTests
{
    [SkippableFact]
    public void Model_shader_flashes_tints_and_dissolves_the_same_model()
    {
        var (shot, probes) = Run("shader-model");
        var background = Clear(probes);
        var radius = probes.GetProperty("Radius").GetSingle();
        Vector2 Centre(string name)
        {
            var p = probes.GetProperty("Centres").GetProperty(name);
            return new Vector2(p[0].GetSingle(), p[1].GetSingle());
        }

        var plainColour = shot.Average(Centre("plain"), 3);
        Assert.True(Distance(plainColour, background) > 0.3f, $"the plain model is not drawn: {plainColour}");
        Assert.True(plainColour.B > plainColour.R + 0.2f, $"the plain model should be blue: {plainColour}");
        var white = shot.Average(Centre("splash"), 3);
        Assert.True(white.R > 0.95f && white.G > 0.95f && white.B > 0.95f, $"splash ratio 1 should be white, got {white} (plain {plainColour})");
        var tinted = shot.Average(Centre("tint"), 3);
        Assert.True(tinted.R > plainColour.R + 0.4f && MathF.Abs(tinted.G - plainColour.G) < 0.05f, $"tint should add red: {tinted} vs {plainColour}");

        var whole = shot.CoverageOfDisc(Centre("dissolve0"), 0.5f * radius, background);
        var holed = shot.CoverageOfDisc(Centre("dissolveHalf"), 0.5f * radius, background);
        var gone = shot.CoverageOfDisc(Centre("dissolveAll"), 0.5f * radius, background);
        Assert.True(whole > 0.99f, $"dissolve 0 should cover the model's disc, covered {whole:P0}");
        Assert.True(holed is > 0.15f and < 0.85f, $"dissolve 0.5 should leave holes, covered {holed:P0}");
        Assert.True(gone < 0.01f, $"dissolve 1 should leave nothing, covered {gone:P0}");
    }

    [SkippableFact]
    public void UI_shaders_grey_and_flash_images_and_keep_health_bar_segments_at_their_width()
    {
        var (shot, probes) = Run("shader-ui");
        var background = Clear(probes);

        var colour = shot.Average(new Vector2(60, 260), 4);
        var greyed = shot.Average(new Vector2(160, 260), 4);
        var white = shot.Average(new Vector2(260, 260), 4);
        Assert.True(colour.R > 0.9f && colour.G is > 0.4f and < 0.6f && colour.B < 0.1f, $"original should be orange: {colour}");
        var luminance = 0.299f * colour.R + 0.587f * colour.G + 0.114f * colour.B;
        Assert.True(MathF.Abs(greyed.R - luminance) < 0.03f && MathF.Abs(greyed.G - luminance) < 0.03f && MathF.Abs(greyed.B - luminance) < 0.03f,
            $"grey image should be the original's luminance {luminance:F2}: {greyed}");
        Assert.True(white.R > 0.97f && white.G > 0.97f && white.B > 0.97f, $"flashed image should be white: {white}");
        // The sphere fills its 120-unit rectangle: blue at the centre and near its rim, the background at the corners.
        var centre = shot.Average(new Vector2(400, 260), 3);
        Assert.True(centre.B > centre.R + 0.2f, $"the model inside the UI rectangle should be blue: {centre}");
        Assert.True(shot.CoverageOfDisc(new Vector2(400, 260), 55, background) > 0.99f, "the model should fill its rectangle");
        Assert.True(shot.CoverageOfDisc(new Vector2(345, 205), 4, background) < 0.01f, "the rectangle's corner is outside the sphere");

        var fullRuns = shot.RunsAlongRow(130, 20, 420, background);
        var halfRuns = shot.RunsAlongRow(70, 20, 420, background);
        Assert.True(fullRuns.Count >= 15, $"full bar: expected about 16 segments, got {fullRuns.Count}: {string.Join(", ", fullRuns)}");
        Assert.InRange(halfRuns.Count, fullRuns.Count / 2 - 1, fullRuns.Count / 2 + 1);
        // Every whole segment is 20 units wide in both bars; only the last one of the short bar may be cut by its end.
        foreach (var run in fullRuns.Take(fullRuns.Count - 1).Concat(halfRuns.Take(halfRuns.Count - 1)))
        {
            Assert.InRange(run.Length, 19, 21);
        }
        Assert.Equal(fullRuns.Take(halfRuns.Count - 1).Select(r => r.Start), halfRuns.Take(halfRuns.Count - 1).Select(r => r.Start));
    }

    [SkippableFact]
    public void See_through_models_show_what_is_behind_them_and_a_mesh_past_16_bit_indices_draws_whole()
    {
        var (shot, probes) = Run("model-passes");
        var background = Clear(probes);
        var wall = Rgb(probes.GetProperty("Wall"));
        Vector2 Centre(string name)
        {
            var p = probes.GetProperty("Centres").GetProperty(name);
            return new Vector2(p[0].GetSingle(), p[1].GetSingle());
        }

        var plain = shot.Average(Centre("plain"), 3);
        Assert.True(plain.B > plain.R + 0.2f, $"the plain model should be blue before the wall: {plain}");
        // Tinted with a clear alpha, the model lets the wall show: no hole through to the background.
        var clear = shot.Average(Centre("clear"), 3);
        Assert.True(Distance(clear, wall) < 0.15f, $"the clear-tinted model should show the red wall behind it: {clear} (wall {wall}, background {background})");
        var half = shot.Average(Centre("half"), 3);
        Assert.True(half.R > 0.3f && half.B > 0.3f, $"the half transparent model should mix its blue with the wall's red: {half}");

        Assert.True(probes.GetProperty("GroundVertices").GetInt32() > 65_536);
        var ground = Rgb(probes.GetProperty("Ground"));
        Assert.True(shot.CoverageOfDisc(Centre("ground"), 60, background) > 0.99f, "the large ground should cover its middle");
        Assert.True(Distance(shot.Average(Centre("ground"), 3), ground) < 0.1f, "the large ground should be green");
    }

    /// <summary>Runs the scenario in the screenshot host and reads its PNG and the probe file written beside it.</summary>    /// <summary>Runs the scenario in the screenshot host and reads its PNG and the probe file written beside it.</summary>
    private static (Screenshot Shot, JsonElement Probes) Run(string scenario)
    {
        File.Delete(Path.Combine(AppContext.BaseDirectory, scenario + ".png"));
        using (var shots = new WindowShotsProcess(scenario))
        {
            shots.WaitForSuccess();
        }
        var shot = Screenshot.Read(scenario + ".png");
        Assert.Equal((480, 320), (shot.Image.Width, shot.Image.Height));
        return (shot, JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, scenario + ".json"))).RootElement.Clone());
    }

    private static Color Clear(JsonElement probes) => Rgb(probes.GetProperty("Clear"));

    private static Color Rgb(JsonElement c) => new(c[0].GetSingle(), c[1].GetSingle(), c[2].GetSingle());

    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}
