using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Engine.UI.Canvases;
using Engine.UI.Graphics;
using Engine.UI.Texts;
using Game.BaseSystem;
using Game.BaseSystem.Event;

namespace GameLogic;

/// <summary>A tag in the corner of the screen saying the game logic runs, with the version text.</summary>
public static class RunningView
{
    public const string OBJECT_NAME = "GameLogicRunning";
    public const string RUNNING_TEXT = "GameLogic 运行中";

    // Above every window, so the module's version stays visible; a small tag in the top-left corner, clear of
    // the window headers' titles and close buttons; its canvas follows the screen's aspect like the desktop's, so it
    // keeps the same small share of the screen at every size.
    private const int SORTING_ORDER = 30000;
    private static readonly Vector2 _tagSize = new(200, 52);
    private static readonly Vector2 _tagMargin = new(6, -6);

    public static SceneObject Create()
    {
        var root = SceneObject.CreateUI(OBJECT_NAME);
        root.SurvivesSceneChange = true;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingLayerName = "TopUI";
        canvas.SortingOrder = SORTING_ORDER;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(PackageSettings.DESIGN_WIDTH, PackageSettings.DESIGN_HEIGHT);
        UIHelper.ResetCanvasScaler(scaler);
        EventBus.AddListener<GlobalAppEventDefine.ScreenAspectRatioChangeEvt>(_ => UIHelper.ResetCanvasScaler(scaler));

        var background = SceneObject.CreateUI("Background", root.Transform);
        Place(background.RectTransform!, _tagSize, _tagMargin);
        background.AddComponent<Image>().Color = new Color(0.08f, 0.1f, 0.16f, 0.75f);

        AddLabel(root, "Title", RUNNING_TEXT, 18, _tagMargin + new Vector2(10, -4));
        AddLabel(root, "Version", Game.VersionManager.GetVersionShowStr(), 15, _tagMargin + new Vector2(10, -29));
        return root;
    }

    private static void Place(RectTransform rect, Vector2 size, Vector2 position)
    {
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
    }

    private static void AddLabel(SceneObject root, string name, string text, float fontSize, Vector2 position)
    {
        var label = SceneObject.CreateUI(name, root.Transform);
        Place(label.RectTransform!, new Vector2(_tagSize.X - 20, fontSize * 1.4f), position);
        var graphic = label.AddComponent<Text>();
        graphic.Text = text;
        graphic.FontSize = fontSize;
        graphic.Alignment = TextAlignment.MiddleLeft;
        graphic.Color = Color.White;
    }
}
