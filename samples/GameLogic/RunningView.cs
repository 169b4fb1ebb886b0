using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace GameLogic;

/// <summary>A banner across the top of the screen saying the game logic runs, with the version text.</summary>
public static class RunningView
{
    public const string OBJECT_NAME = "GameLogicRunning";
    public const string RUNNING_TEXT = "GameLogic 运行中";

    // Above every window, so the module's version stays visible.
    private const int SORTING_ORDER = 30000;
    private const float BANNER_HEIGHT = 96;

    public static SceneObject Create()
    {
        var root = SceneObject.CreateUI(OBJECT_NAME);
        root.SurvivesSceneChange = true;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingLayerName = "TopUI";
        canvas.SortingOrder = SORTING_ORDER;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(640, 1136);

        var background = SceneObject.CreateUI("Background", root.Transform);
        var band = background.RectTransform!;
        band.AnchorMin = new Vector2(0, 1);
        band.AnchorMax = Vector2.One;
        band.Pivot = new Vector2(0.5f, 1);
        band.SizeDelta = new Vector2(0, BANNER_HEIGHT);
        band.AnchoredPosition = Vector2.Zero;
        background.AddComponent<Image>().Color = new Color(0.08f, 0.1f, 0.16f, 0.92f);

        AddLabel(root, "Title", RUNNING_TEXT, 30, new Vector2(0, -30));
        AddLabel(root, "Version", Game.VersionManager.GetVersionShowStr(), 20, new Vector2(0, -70));
        return root;
    }

    private static void AddLabel(SceneObject root, string name, string text, float fontSize, Vector2 position)
    {
        var label = SceneObject.CreateUI(name, root.Transform);
        var rect = label.RectTransform!;
        rect.AnchorMin = new Vector2(0.5f, 1);
        rect.AnchorMax = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(600, fontSize * 1.5f);
        rect.AnchoredPosition = position;
        var graphic = label.AddComponent<Text>();
        graphic.Text = text;
        graphic.FontSize = fontSize;
        graphic.Alignment = TextAlignment.MiddleCenter;
        graphic.Color = Color.White;
    }
}
