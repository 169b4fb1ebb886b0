using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Inputs;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Events;
using Engine.UI.Rendering;
using TestSupport;

namespace Engine.UI.Tests;

/// <summary>A headless host with a screen size, an event system and a UI renderer, and helpers to build UI.</summary>
internal sealed class UITestBed : IDisposable
{
    public UITestBed(int width = 640, int height = 1136)
    {
        Host = new GameHost();
        Screen.SetSize(width, height);
        Events = EventSystem.Install(Host);
        Renderer = UIRendererSystem.Install(Host);
        Retained = RetainedDrawCheck.Install(Host, Renderer.DrawList, Renderer.Builder.BuildFull);
    }

    public GameHost Host { get; }

    public EventSystem Events { get; }

    public UIRendererSystem Renderer { get; }

    /// <summary>Compares every frame's retained drawing with a full rebuild; checked when the bed is disposed.</summary>
    public RetainedDrawCheck Retained { get; }

    public DrawList DrawList => Renderer.DrawList;

    /// <summary>An overlay canvas with a pointer-input receiver.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0, string layer = "Default")
    {
        var obj = new SceneObject(name, withRectTransform: true) { Layer = 5 };
        var canvas = obj.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        canvas.SortingLayerName = layer;
        obj.AddComponent<PointerInputReceiver>();
        return canvas;
    }

    /// <summary>A child with a point anchor at the parent's centre.</summary>
    public static T Add<T>(Transform parent, string name, Vector2 position, Vector2 size) where T : Component, new()
    {
        // The child takes its parent's layer, so it stays visible to whatever camera draws the
        // parent. The component is added last, when the rectangle already has its place and size.
        var obj = SceneObject.CreateUI(name, parent);
        obj.Layer = parent.SceneObject.Layer;
        var rt = obj.RectTransform!;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj.AddComponent<T>();
    }

    public void Frame() => Host.Step(1f / 60f);

    /// <summary>
    /// The button stays down over later frames until MouseUp, so calls to MouseMove in between act
    /// as a drag.
    /// </summary>
    public void MouseDown(Vector2 at)
    {
        Input.SetMousePosition(at);
        Input.SetMouseButton(MouseButton.Left, true);
        Frame();
    }

    public void MouseMove(Vector2 to)
    {
        Input.SetMousePosition(to);
        Frame();
    }

    /// <summary>
    /// The release happens at the last position set.
    /// </summary>
    public void MouseUp()
    {
        Input.SetMouseButton(MouseButton.Left, false);
        Frame();
    }

    public void Dispose()
    {
        Host.Dispose();
        Retained.AssertSame();
    }
}
