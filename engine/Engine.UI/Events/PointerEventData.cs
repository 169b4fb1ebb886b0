using System.Numerics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;

namespace Engine.UI.Events;

/// <summary>One pointer's state, passed with every notification. Screen pixels, origin bottom left.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the left mouse button, the finger id for touches.</summary>
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame's position of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Mouse wheel movement this frame.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The top-most object under the pointer now, or null.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>What was hit when the pointer went down.</summary>
    public SceneObject? PointerPressRaycast { get; internal set; }

    /// <summary>World point of the current hit (on the graphic's plane, or on the collider).</summary>
    public Vector3 WorldPosition { get; internal set; }

    /// <summary>Camera the hit was seen through; null for overlay canvases.</summary>
    public Camera? EnterEventCamera { get; internal set; }

    public Camera? PressEventCamera { get; internal set; }

    /// <summary>The object that received pointer down (and will get up and click).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that takes drag notifications for this press.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object whose enter notification is in force.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Still a click if released now: false once a drag took the press over.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Real time of the latest press.</summary>
    public float ClickTime { get; internal set; }

    /// <summary>Set by a handler to stop other handlers on the same object from seeing this notification.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;

    internal int LastFrame;

    internal bool OverUI;

    public override string ToString() => $"Pointer {PointerId} at {Position} (delta {Delta}, pressed at {PressPosition})";
}
