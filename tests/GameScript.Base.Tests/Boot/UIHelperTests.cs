using System.Numerics;
using Engine.Core;
using Engine.UI;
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
        scaler.MatchWidthOrHeight = 1f - match;

        UIHelper.ResetCanvasScaler(scaler);

        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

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
    public void Grey_and_splash_images_draw_with_the_grey_and_splash_shaders_unless_the_scene_sets_its_own()
    {
        StartHelper(1f);
        var image = new SceneObject("img", withRectTransform: true).AddComponent<Image>();

        UIHelper.SetImageGray(image, true);
        Assert.Equal(ShaderNames.UI_GRAY, image.Material?.Shader);
        UIHelper.SetSplashColorRatio(image, 0.5f);
        Assert.Equal((ShaderNames.UI_SPLASH_COLOR, 0.5f), (image.Material?.Shader, image.Material!.GetFloat(UIHelper.P_UI_SPLASH_COLOR_RATIO)));

        var own = new Material(ShaderNames.UI_GRAY, "scene grey");
        var obj = new SceneObject("scene helper");
        obj.SetActive(false);
        obj.AddComponent<UIHelper>().grayMaterial = own;
        obj.SetActive(true);
        UIHelper.SetImageGray(image, true);
        Assert.Same(own, image.Material);
    }

    private static void StartHelper(float scaleFactor)
    {
        var obj = new SceneObject("ui", withRectTransform: true);
        obj.SetActive(false);
        var canvas = obj.AddComponent<Canvas>();
        var helper = obj.AddComponent<UIHelper>();
        helper.TargetCanvas = canvas;
        obj.SetActive(true);
        canvas.ScaleFactor = scaleFactor;
    }
}
