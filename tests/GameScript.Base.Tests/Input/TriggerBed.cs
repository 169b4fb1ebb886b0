using System.Numerics;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Controls;
using Engine.UI.Events;
using Engine.UI.Graphics;
using GameScript.Base.Tests.Ui;

namespace GameScript.Base.Tests.Input;

/// <summary>An overlay canvas over the 640x1136 screen with one 200x200 element at its centre, and a log of trigger calls.</summary>
public sealed class TriggerBed : IDisposable
{
    public static readonly Vector2 Centre = new(320, 568);

    public TriggerBed(bool insideScrollView = false)
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<PointerInputReceiver>();
        var parent = canvas.Transform;
        if (insideScrollView)
        {
            var scroll = SceneObject.CreateUI("Scroll", parent);
            scroll.RectTransform!.StretchToParent();
            scroll.AddComponent<ScrollRect>();
            parent = scroll.Transform;
        }
        Element = SceneObject.CreateUI("Element", parent);
        var rect = Element.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(200, 200);
        Element.AddComponent<Image>();
    }

    public BaseLayerFixture F { get; } = new();

    public SceneObject Element { get; }

    public List<string> Log { get; } = [];

    public Action Record(string what) => () => Log.Add(what);

    /// <summary>Presses in a frame of no time, so the press time counts only the frames held after it.</summary>
    public void Down(Vector2? at = null) => F.Mouse(at ?? Centre, true, 0);

    public void Up() => F.Mouse(Engine.Core.Inputs.Input.MousePosition, false);

    /// <summary>Moves the held pointer by <paramref name="dx"/>, <paramref name="dy"/> pixels in one frame.</summary>
    public void Move(float dx, float dy = 0) => F.Mouse(Engine.Core.Inputs.Input.MousePosition + new Vector2(dx, dy), true);

    public void Hold(float seconds, float dt = BaseLayerFixture.DT)
    {
        for (var t = 0f; t < seconds - 1e-6f; t += dt)
        {
            F.Mouse(Engine.Core.Inputs.Input.MousePosition, true, dt);
        }
    }

    public void Dispose() => F.Dispose();
}
