using System.Numerics;
using Engine.Core.Inputs;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Events;
using Engine.UI.Graphics;
using Engine.UI.Layout;
using Engine.UI.Lists;
using Engine.UI.Texts;
using Game.BaseSystem.Event;
using GameScript.Testing;
using goskin;

namespace GameScript.Base.Tests.Lists;

/// <summary>
/// The kit's headless host (manual clock, tweens, the event system) with an overlay canvas over a 640x1136
/// screen; builders for a 400x500 list area at the screen's centre (top at screen y 818) and 400x100 rows.
/// </summary>
public sealed class ListsBed : IDisposable
{
    public const float DT = 1f / 60f;
    public const float VIEW_TOP = 818;
    public static readonly Vector2 Centre = new(320, 568);

    public ListsBed()
    {
        Game = new GameTestHost(new GameTestOptions { ScreenWidth = 640, ScreenHeight = 1136, CreateDesktop = false });
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<PointerInputReceiver>();
        Canvas = canvas.Transform;
    }

    /// <summary>The kit's host under the bed: no asset system and no desktop, only the overlay canvas below.</summary>
    public GameTestHost Game { get; }

    public GameHost Host => Game.Host;

    public Transform Canvas { get; }

    public void Step() => Host.Step(DT);

    public void Frames(int n) => Host.RunFrames(n, DT);

    /// <summary>A 400x500 area at the centre: a recycling list (or grid) with one "row" template, or a plain container.</summary>
    public T Area<T>() where T : Component, new()
    {
        var area = SceneObject.CreateUI("area", Canvas);
        area.RectTransform!.SizeDelta = new Vector2(400, 500);
        area.AddComponent<Image>();
        area.AddComponent<RectMask>();
        var component = area.AddComponent<T>();
        if (component is RecyclingScrollView view)
        {
            view.Content = SceneObject.CreateUI("content", area.Transform).RectTransform!;
            view.ItemTemplates.Add(new ItemTemplate { Template = Row(view.Content) });
        }
        return component;
    }

    /// <summary>A 400x100 row with an image that takes the pointer and a "Label" text.</summary>
    public static SceneObject Row(Transform parent, string name = "row")
    {
        var row = SceneObject.CreateUI(name, parent);
        row.RectTransform!.SizeDelta = new Vector2(400, 100);
        row.AddComponent<Image>();
        var label = SceneObject.CreateUI("Label", row.Transform);
        label.RectTransform!.StretchToParent();
        label.AddComponent<Text>();
        return row;
    }

    public void Mouse(Vector2 at, bool held)
    {
        Engine.Core.Inputs.Input.SetMousePosition(at);
        Engine.Core.Inputs.Input.SetMouseButton(MouseButton.Left, held);
        Step();
    }

    public void Click(Vector2 at)
    {
        Mouse(at, true);
        Mouse(at, false);
    }

    public static Vector2 CentreOf(SceneObject obj)
    {
        var b = RectTransformUtility.ScreenBounds(obj.RectTransform!, null);
        return new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
    }

    /// <summary>Presses at the centre and moves by <paramref name="by"/> in <paramref name="steps"/> frames, leaving the button held.</summary>
    public void DragHeld(Vector2 by, int steps)
    {
        Mouse(Centre, true);
        for (var i = 1; i <= steps; i++)
        {
            Mouse(Centre + by * i / steps, true);
        }
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>A row's skin: its label, and its click-and-press trigger reporting to the skin's listeners.</summary>
public sealed class RowSkin : BaseSkin
{
    public RowSkin(SceneObject go)
        : base(go)
    {
        Label = go.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        var trigger = ClickAndPressEventTrigger.Get(go);
        trigger.AddClickListener(BubbleClickEvt);
        trigger.AddLongPressStartListener(BubblePressStartEvt);
        trigger.AddLongPressEndListener(BubblePressEndEvt);
    }

    public Text Label { get; }

    public int Disposed { get; private set; }

    public object? Data => data;

    public int Index => index;

    protected override void OnDispose() => Disposed++;
}
