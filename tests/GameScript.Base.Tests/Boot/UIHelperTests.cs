/*
 * Checks the static UI helpers: canvas scaler matching, the pixel drag threshold, and the grey,
 * splash and health bar materials. StartHelper builds a canvas with a UIHelper on it; activating
 * that object makes its materials available to the static calls, and a host step then works out
 * the threshold. The threshold outlives a host, so Dispose computes it once more in a last frame
 * before it drops the host.
 */
using System.Numerics;
using Engine.Core.Diagnostics;
using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Graphics;
using Game.BaseSystem;

namespace GameScript.Base.Tests.Boot;

public sealed class UIHelperTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose()
    {
        // The threshold is process-wide: leave it uncomputed (0) for the tests that follow.
        StartHelper(0f);
        _host.Step();
        _host.Dispose();
    }

    [Theory]
    [InlineData(2400, 1080, 1f)]
    [InlineData(1080, 1920, 0f)]
    public void The_scaler_matches_height_on_screens_wider_than_the_design_and_width_otherwise(int width, int height, float match)
    {
        Screen.SetSize(width, height);
        var scaler = new SceneObject("ui", withRectTransform: true).AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        // Starts at the opposite value, so the check fails if the call changes nothing.
        scaler.MatchWidthOrHeight = 1f - match;

        UIHelper.ResetCanvasScaler(scaler);

        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    /// <summary>
    /// 5 x 2.25 = 11.25 is cut to 11. 5 x 0.1 = 0.5 is cut to 0, and a zero threshold reads as the
    /// default 5.
    /// </summary>
    [Theory]
    [InlineData(2.25f, 11)]
    [InlineData(0.1f, 5)]
    public void The_drag_threshold_is_the_scaled_threshold_truncated_or_the_default_while_zero(float scaleFactor, int expected)
    {
        StartHelper(scaleFactor);

        _host.Step();

        Assert.Equal(expected, UIHelper.CurrentPixelDragThreshold);
    }

    [Fact]
    public void Images_take_the_published_grey_and_splash_materials_and_a_tiny_ratio_the_default()
    {
        var (gray, splash) = (new Material("gray"), new Material("splash"));
        StartHelper(1f, gray, splash);
        var image = new SceneObject("img", withRectTransform: true).AddComponent<Image>();

        UIHelper.SetImageGray(image, true);
        Assert.Same(gray, image.Material);
        UIHelper.SetImageGray(image, false);
        Assert.Null(image.Material);

        UIHelper.SetSplashColorRatio(image, 0.5f);
        Assert.Same(splash, image.Material);
        Assert.Equal(0.5f, splash.GetFloat(UIHelper.SPLASH_COLOR_RATIO));
        // Shared: a second image's ratio is every image's.
        var other = new SceneObject("img2", withRectTransform: true).AddComponent<Image>();
        UIHelper.SetSplashColorRatio(other, 0.25f);
        Assert.Equal(0.25f, image.Material!.GetFloat(UIHelper.SPLASH_COLOR_RATIO));

        // A ratio this close to zero counts as no splash, so the shared material is taken off the
        // image instead of being set to 0.0009.
        UIHelper.SetSplashColorRatio(image, 0.0009f);
        Assert.Null(image.Material);
    }

    /// <summary>
    /// A width of 4 is raised to 6, while 10 stays. A ratio of 0.0005 is stored as 0 and the bar
    /// keeps its own material, unlike a plain image, which loses the splash material at such a
    /// ratio.
    /// </summary>
    [Theory]
    [InlineData(4f, 0.5f, 6f, 0.5f)]
    [InlineData(10f, 0.0005f, 10f, 0f)]
    public void A_health_bar_gets_its_segments_at_least_six_wide_and_its_ratio(float segment, float ratio, float expectedSegment, float expectedRatio)
    {
        var hp = new SceneObject("hp", withRectTransform: true).AddComponent<Image>();
        hp.Material = new Material("hp");

        UIHelper.SetSplashColorRatio(hp, ratio, segment, 2f, isMyPlayerTag: true);

        Assert.Equal((expectedSegment, 2f, expectedRatio),
            (hp.Material.GetFloat(UIHelper.HP_SEGMENT_WIDTH), hp.Material.GetFloat(UIHelper.GAP_WIDTH), hp.Material.GetFloat(UIHelper.SPLASH_COLOR_RATIO)));
    }

    [Fact]
    public void A_health_bar_without_material_is_an_error_line_and_nothing_else()
    {
        using var log = new TestSupport.LogCapture();
        var hp = new SceneObject("hp", withRectTransform: true).AddComponent<Image>();

        UIHelper.SetSplashColorRatio(hp, 0.5f, 8f, 2f, isMyPlayerTag: false);
        UIHelper.SetHpSegment(hp, 8f, 2f, isMyPlayerTag: false);

        // The two calls together yield a single entry, and neither may give the image a material.
        var error = Assert.Single(log.Entries);
        Assert.Equal((LogLevel.Error, "血条材质为null"), (error.Level, error.Message));
        Assert.Null(hp.Material);
    }

    [Fact]
    public void Grey_and_splash_images_draw_with_the_grey_and_splash_shaders_unless_the_scene_sets_its_own()
    {
        // No materials are passed here, so the helper has to supply them, recognised below by
        // their shader names.
        StartHelper(1f);
        var image = new SceneObject("img", withRectTransform: true).AddComponent<Image>();

        UIHelper.SetImageGray(image, true);
        Assert.Equal(ShaderNames.UI_GRAY, image.Material?.Shader);
        UIHelper.SetSplashColorRatio(image, 0.5f);
        Assert.Equal((ShaderNames.UI_SPLASH_COLOR, 0.5f), (image.Material?.Shader, image.Material!.GetFloat(UIHelper.SPLASH_COLOR_RATIO)));

        var own = new Material(ShaderNames.UI_GRAY, "scene grey");
        var obj = new SceneObject("scene helper");
        obj.SetActive(false);
        obj.AddComponent<UIHelper>().grayMaterial = own;
        // The field is set before activation, so this second helper starts with the scene's
        // material and replaces the grey one in use.
        obj.SetActive(true);
        UIHelper.SetImageGray(image, true);
        Assert.Same(own, image.Material);
    }

    private static void StartHelper(float scaleFactor, Material? gray = null, Material? splash = null)
    {
        var obj = new SceneObject("ui", withRectTransform: true);
        // The object stays inactive while it is put together, so the helper has its canvas and
        // materials when activation starts it. The scale is set last; a caller that checks the
        // threshold must step the host afterwards.
        obj.SetActive(false);
        var canvas = obj.AddComponent<Canvas>();
        var helper = obj.AddComponent<UIHelper>();
        helper.TargetCanvas = canvas;
        helper.grayMaterial = gray;
        helper.splashColorMaterial = splash;
        obj.SetActive(true);
        canvas.ScaleFactor = scaleFactor;
    }
}
