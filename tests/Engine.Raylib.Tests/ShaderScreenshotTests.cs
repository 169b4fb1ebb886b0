/*
 * Renders small scenes in a real window and judges the shaders by the colours found in the
 * captured picture. Each test builds its scene, sets material values, calls Shoot once and then
 * samples that one shot at positions worked out from the layout. Comparisons use wide tolerances
 * and, where possible, a plain object in the same picture, so exact rasterisation does not matter.
 * The window's clear colour serves as "nothing drawn here" for the coverage and run measurements.
 * Camera, canvas and sample positions therefore have to change together.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.BaseSystem;
using Game.BaseSystem.Graphics;
using Integration.Tests.Boot;
using TestSupport;

namespace Engine.Raylib.Tests;

/// <summary>
/// The material shaders on real pixels: the same model drawn plain, flashed, tinted and dissolving; UI images in grey
/// and flashed against their colour original; a segmented health bar at two fill amounts. A real window under Xvfb;
/// the PNGs stay beside the tests for a person to look at.
/// </summary>
public sealed class ShaderScreenshotTests
{
    private const int WIDTH = 480;
    private const int HEIGHT = 320;
    /// <summary>
    /// Blue exceeds red by 0.7 here, which leaves room for shading when the tests ask only for a
    /// lead of 0.2.
    /// </summary>
    private static readonly Color _body = new(0.2f, 0.45f, 0.9f);

    [SkippableFact]
    public void Model_shader_flashes_tints_and_dissolves_the_same_model()
    {
        using var window = ShotWindow.Open();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        // The half height of 1.6 shows 3.2 world units over 320 pixels, or 100 pixels per unit.
        // Spheres of radius 0.6 at y = 0.8 reach 1.4 and so stay inside the view.
        camera.OrthographicSize = 1.6f;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var shared = new Material(ShaderNames.MODEL);
        shared.SetColor("_BaseColor", _body);
        var sphere = MeshShapes.Sphere(0.6f, 32, 24);
        // Every model starts from the same mesh and the same shared material, so a difference in
        // the picture can come only from values written afterwards through Material.
        MeshRenderer Model(float x, float y)
        {
            var obj = new SceneObject("Model");
            obj.Transform.Position = new Vector3(x, y, 0);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = sphere;
            renderer.SharedMaterial = shared;
            return renderer;
        }
        var plain = Model(-1.5f, 0.8f);
        var splash = Model(0, 0.8f);
        var tint = Model(1.5f, 0.8f);
        var dissolve0 = Model(-1.5f, -0.8f);
        var dissolveHalf = Model(0, -0.8f);
        var dissolveAll = Model(1.5f, -0.8f);
        // Writes through Material must stay with this one renderer. If they reached the shared
        // material, the plain sphere would change too and the comparisons below would lose their
        // reference.
        splash.Material!.SetFloat("_SplashColorRatio", 1f);
        tint.Material!.SetColor("_ChangeColor", new Color(0.6f, 0, 0, 1));
        // The model helper writes twice its argument: 0, 0.5 and 1 become 0, 1 and 2.
        dissolve0.Material!.SetFloat("_DissolveRate", 0f);
        dissolveHalf.Material!.SetFloat("_DissolveRate", 1f);
        dissolveAll.Material!.SetFloat("_DissolveRate", 2f);

        var shot = window.Shoot("shader-model.png");

        Assert.Same(shared, plain.SharedMaterial);
        var background = window.Renderer.ClearColor;
        var plainColour = shot.Average(Centre(camera, plain), 3);
        // Without this check a model that was never drawn could be mistaken for a shader result.
        Assert.True(Distance(plainColour, background) > 0.3f, $"the plain model is not drawn: {plainColour}");
        Assert.True(plainColour.B > plainColour.R + 0.2f, $"the plain model should be blue: {plainColour}");
        var white = shot.Average(Centre(camera, splash), 3);
        Assert.True(white.R > 0.95f && white.G > 0.95f && white.B > 0.95f, $"splash ratio 1 should be white, got {white} (plain {plainColour})");
        var tinted = shot.Average(Centre(camera, tint), 3);
        // The change colour carries 0.6 of red and no green, so red must rise clearly while green
        // stays within 0.05 of the plain model.
        Assert.True(tinted.R > plainColour.R + 0.4f && MathF.Abs(tinted.G - plainColour.G) < 0.05f, $"tint should add red: {tinted} vs {plainColour}");

        // Half the radius is about 30 pixels, which keeps the measured disc well inside the
        // silhouette. Background found there is a hole made by dissolving and not the sphere's
        // edge.
        var whole = shot.CoverageOfDisc(Centre(camera, dissolve0), 0.5f * Radius(camera), background);
        var holed = shot.CoverageOfDisc(Centre(camera, dissolveHalf), 0.5f * Radius(camera), background);
        var gone = shot.CoverageOfDisc(Centre(camera, dissolveAll), 0.5f * Radius(camera), background);
        Assert.True(whole > 0.99f, $"dissolve 0 should cover the model's disc, covered {whole:P0}");
        // The bounds are loose because the share of holes depends on the dissolve pattern; the
        // test only demands that part of the surface is gone and part remains.
        Assert.True(holed is > 0.15f and < 0.85f, $"dissolve 0.5 should leave holes, covered {holed:P0}");
        Assert.True(gone < 0.01f, $"dissolve 1 should leave nothing, covered {gone:P0}");
    }

    [SkippableFact]
    public void UI_shaders_grey_and_flash_images_and_keep_health_bar_segments_at_their_width()
    {
        using var window = ShotWindow.Open();
        var canvasObject = new SceneObject("Canvas", withRectTransform: true) { Layer = 5 };
        canvasObject.AddComponent<Canvas>();
        var orange = new Sprite(Texture2D.Solid(4, 4, new Color(1f, 0.5f, 0f), "orange"));
        // Anchors and pivot at the lower left make x and y the distance of the rectangle's lower
        // left corner from that of the canvas. The sample points below rely on this and on one
        // canvas unit being one pixel.
        SceneObject Place(string name, float x, float y, float w, float h)
        {
            var obj = SceneObject.CreateUI(name, canvasObject.Transform);
            var rt = obj.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0);
            rt.Pivot = new Vector2(0, 0);
            rt.AnchoredPosition = new Vector2(x, y);
            rt.SizeDelta = new Vector2(w, h);
            return obj;
        }
        Image Box(string name, float x, float y, float w, float h)
        {
            var image = Place(name, x, y, w, h).AddComponent<Image>();
            image.Sprite = orange;
            return image;
        }
        var original = Box("Original", 20, 220, 80, 80);
        var grey = Box("Grey", 120, 220, 80, 80);
        var flashed = Box("Flashed", 220, 220, 80, 80);
        grey.Material = new Material(ShaderNames.UI_GRAY);
        flashed.Material = new Material(ShaderNames.UI_SPLASH_COLOR);
        flashed.Material.SetFloat(UIHelper.SPLASH_COLOR_RATIO, 1f);
        // The mesh's origin sits on the pivot: a centred pivot puts a centred mesh in the middle of its rectangle.
        var modelInUI = Place("ModelInUI", 400, 260, 120, 120);
        // The position of (400, 260) now refers to the middle, so the rectangle spans 340 to 460
        // across and 200 to 320 upwards.
        modelInUI.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        // The object stays inactive while the renderer is added and filled, and is switched on
        // only when mesh and material are both set.
        modelInUI.SetActive(false);
        var meshRenderer = modelInUI.AddComponent<UIMeshRenderer>();
        meshRenderer.mesh = MeshShapes.Sphere(1f);
        meshRenderer.material = new Material(ShaderNames.MODEL);
        meshRenderer.material.SetColor("_BaseColor", _body);
        meshRenderer.SceneObject.SetActive(true);
        var full = HealthBar(Box("FullBar", 20, 120, 400, 20), 1f);
        var half = HealthBar(Box("HalfBar", 20, 60, 400, 20), 0.5f);

        var shot = window.Shoot("shader-ui.png");

        // Each sample is the middle of an 80-unit box: 20 + 40 across and 220 + 40 upwards for the
        // first.
        var colour = shot.Average(new Vector2(60, 260), 4);
        var greyed = shot.Average(new Vector2(160, 260), 4);
        var white = shot.Average(new Vector2(260, 260), 4);
        Assert.True(colour.R > 0.9f && colour.G is > 0.4f and < 0.6f && colour.B < 0.1f, $"original should be orange: {colour}");
        // The weights are the usual luma factors for red, green and blue. Pure orange (1, 0.5, 0)
        // gives 0.299 + 0.2935, about 0.59, which all three grey channels must match.
        var luminance = 0.299f * colour.R + 0.587f * colour.G + 0.114f * colour.B;
        Assert.True(MathF.Abs(greyed.R - luminance) < 0.03f && MathF.Abs(greyed.G - luminance) < 0.03f && MathF.Abs(greyed.B - luminance) < 0.03f,
            $"grey image should be the original's luminance {luminance:F2}: {greyed}");
        Assert.True(white.R > 0.97f && white.G > 0.97f && white.B > 0.97f, $"flashed image should be white: {white}");
        // The sphere fills its 120-unit rectangle: blue at the centre and near its rim, the background at the corners.
        var centre = shot.Average(new Vector2(400, 260), 3);
        Assert.True(centre.B > centre.R + 0.2f, $"the model inside the UI rectangle should be blue: {centre}");
        // A radius of 55 stays 5 units inside the sphere's rim at 60, so edge pixels do not count.
        Assert.True(shot.CoverageOfDisc(new Vector2(400, 260), 55, window.Renderer.ClearColor) > 0.99f, "the model should fill its rectangle");
        // This point lies 55 units from the centre on both axes, about 78 away and so beyond the
        // radius of 60.
        Assert.True(shot.CoverageOfDisc(new Vector2(345, 205), 4, window.Renderer.ClearColor) < 0.01f, "the rectangle's corner is outside the sphere");

        // Rows 130 and 70 run through the middle of the 20-unit-high bars, and 20 to 420 is their
        // full width. Gaps show the clear colour and so separate the runs.
        var fullRuns = shot.RunsAlongRow(130, 20, 420, window.Renderer.ClearColor);
        var halfRuns = shot.RunsAlongRow(70, 20, 420, window.Renderer.ClearColor);
        // A segment of 20 and a gap of 5 repeat every 25 units, which puts 16 of them into 400.
        Assert.True(fullRuns.Count >= 15, $"full bar: expected about 16 segments, got {fullRuns.Count}: {string.Join(", ", fullRuns)}");
        // Half the fill should show about half the segments; one either way is allowed for a piece
        // cut at the end.
        Assert.InRange(halfRuns.Count, fullRuns.Count / 2 - 1, fullRuns.Count / 2 + 1);
        // Every whole segment is 20 units wide in both bars; only the last one of the short bar may be cut by its end.
        foreach (var run in fullRuns.Take(fullRuns.Count - 1).Concat(halfRuns.Take(halfRuns.Count - 1)))
        {
            Assert.InRange(run.Length, 19, 21);
        }
        // Equal starting points prove that a lower fill cuts the bar off and does not squeeze the
        // segments together.
        Assert.Equal(fullRuns.Take(halfRuns.Count - 1).Select(r => r.Start), halfRuns.Take(halfRuns.Count - 1).Select(r => r.Start));
        GC.KeepAlive(full);
        GC.KeepAlive(half);
    }

    /// <summary>
    /// Turns a plain box into a horizontally filled bar with segments of 20 and gaps of 5. Only the
    /// fill amount differs between callers, so both bars can be compared segment by segment.
    /// </summary>
    private static Image HealthBar(Image bar, float fill)
    {
        bar.Sprite = new Sprite(Texture2D.Solid(4, 4, new Color(0.2f, 0.85f, 0.3f), "hp"));
        bar.ImageType = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = fill;
        bar.Material = new Material(ShaderNames.UI_HP_SEGMENT);
        UIHelper.SetHpSegment(bar, 20, 5, false);
        return bar;
    }

    /// <summary>
    /// Gives the model's middle in screen pixels for sampling; the depth in Z is dropped.
    /// </summary>
    private static Vector2 Centre(Camera camera, Component model)
    {
        var p = camera.WorldToScreenPoint(model.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Screen pixels of the sphere's radius (0.6 world units).</summary>
    private static float Radius(Camera camera) => 0.6f / camera.OrthographicSize * HEIGHT / 2;

    /// <summary>
    /// Sums the channel differences without alpha, so black against white gives 3.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}
