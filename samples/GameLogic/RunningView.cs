using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace GameLogic;

/// <summary>The module's first screen: a full-screen panel saying the game logic runs, with the version text.</summary>
public static class RunningView
{
    public const string OBJECT_NAME = "GameLogicRunning";
    public const string RUNNING_TEXT = "GameLogic 运行中";

    // Above the patch window, so the module visibly owns the screen from here on.
    private const int SORTING_ORDER = 30000;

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
        background.RectTransform!.StretchToParent();
        background.AddComponent<Image>().Color = new Color(0.08f, 0.1f, 0.16f, 1f);

        AddLabel(root, "Title", RUNNING_TEXT, 48, new Vector2(0, 60));
        AddLabel(root, "Version", Game.VersionManager.GetVersionShowStr(), 28, new Vector2(0, -20));
        return root;
    }

    private static void AddLabel(SceneObject root, string name, string text, float fontSize, Vector2 position)
    {
        var label = SceneObject.CreateUI(name, root.Transform);
        var rect = label.RectTransform!;
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(600, fontSize * 1.5f);
        rect.AnchoredPosition = position;
        var graphic = label.AddComponent<Text>();
        graphic.Text = text;
        graphic.FontSize = fontSize;
        graphic.Alignment = TextAlignment.MiddleCenter;
        graphic.Color = Color.White;
    }
}
