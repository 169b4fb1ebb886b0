using System.Numerics;
using System.Text.Json;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Graphics;
using Engine.UI.Rendering;
using Game.BaseSystem;
using Game.BaseSystem.Graphics;

namespace WindowShots.Scenarios;

/// <summary>
/// UI shaders on a screen-space canvas: an orange image plain at (20, 220), greyed at (120, 220) and flashed at
/// (220, 220) by the UI helper, 80 units each; a blue sphere filling a 120-unit rectangle centred on (400, 260); segmented health bars
/// (20-unit segments, 5-unit gaps, 400 wide) full at y 120 and half full at y 60. Saves shader-ui.png and the clear
/// colour beside it.
/// </summary>
public static class ShaderUIShot
{
    public static void Run(ShotWindow window, string outDir)
    {
        UIRendererSystem.Install(window.Host, window.Backend.Renderer);
        var canvasObject = new SceneObject("Canvas", withRectTransform: true) { Layer = 5 };
        canvasObject.AddComponent<Canvas>();
        var orange = new Sprite(Texture2D.Solid(4, 4, new Color(1f, 0.5f, 0f), "orange"));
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
        Box("Original", 20, 220, 80, 80);
        var grey = Box("Grey", 120, 220, 80, 80);
        var flashed = Box("Flashed", 220, 220, 80, 80);
        // Through the UI helper's own materials, as the game greys and flashes its images.
        new SceneObject("UIHelper").AddComponent<UIHelper>();
        UIHelper.SetImageGray(grey, true);
        UIHelper.SetSplashColorRatio(flashed, 1f);
        // The mesh's origin sits on the pivot: a centred pivot puts a centred mesh in the middle of its rectangle.
        var modelInUI = Place("ModelInUI", 400, 260, 120, 120);
        modelInUI.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        modelInUI.SetActive(false);
        var meshRenderer = modelInUI.AddComponent<UIMeshRenderer>();
        meshRenderer.mesh = MeshShapes.Sphere(1f);
        meshRenderer.material = new Material(ShaderNames.MODEL);
        meshRenderer.material.SetColor("_BaseColor", new Color(0.2f, 0.45f, 0.9f));
        meshRenderer.SceneObject.SetActive(true);
        HealthBar(Box("FullBar", 20, 120, 400, 20), 1f);
        HealthBar(Box("HalfBar", 20, 60, 400, 20), 0.5f);

        window.Shoot(Path.Combine(outDir, "shader-ui.png"));
        File.WriteAllText(Path.Combine(outDir, "shader-ui.json"), JsonSerializer.Serialize(new { Clear = Rgb(window.Backend.Renderer.ClearColor) }));
    }

    internal static float[] Rgb(Color c) => [c.R, c.G, c.B];

    private static void HealthBar(Image bar, float fill)
    {
        bar.Sprite = new Sprite(Texture2D.Solid(4, 4, new Color(0.2f, 0.85f, 0.3f), "hp"));
        bar.ImageType = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = fill;
        bar.Material = new Material(ShaderNames.UI_HP_SEGMENT);
        UIHelper.SetHpSegment(bar, 20, 5, false);
    }
}
