/*
 * Checks that the hit under an unmoving mouse follows changes to the UI beneath it. The
 * constructor places a button inside a group on a canvas, rests the mouse on it and runs two
 * frames. The theory then applies one named change, runs a single frame without touching the
 * mouse, and compares the name of the object hit.
 */
using System.Numerics;
using Engine.Core.Inputs;
using Engine.UI.Canvases;
using Engine.UI.Events;
using Engine.UI.Graphics;

namespace Engine.UI.Tests;

/// <summary>A pointer resting over a still screen keeps its hit, and any change under it is seen in the next frame.</summary>
public sealed class RestingPointerTests : IDisposable
{
    private readonly UITestBed _bed = new();
    private readonly Canvas _canvas;
    private readonly CanvasGroup _group;
    private readonly Image _button;

    public RestingPointerTests()
    {
        _canvas = UITestBed.CreateCanvas();
        _group = UITestBed.Add<CanvasGroup>(_canvas.Transform, "group", Vector2.Zero, new Vector2(200, 200));
        _button = UITestBed.Add<Image>(_group.Transform, "button", Vector2.Zero, new Vector2(100, 100));
        // The middle of the bed's 640 x 1136 screen. The button reaches 50 units to either side of
        // it, so moving it by 300 leaves its near edge 250 away.
        Input.SetMousePosition(new Vector2(320, 568));
        _bed.Frame();
        _bed.Frame();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Hit is the name expected one frame after the change. Null means nothing is left to hit, as
    /// the group itself has no graphic.
    /// </summary>
    private static readonly Dictionary<string, (Action<RestingPointerTests> Change, string? Hit)> _changes = new()
    {
        ["not a raycast target"] = (t => t._button.RaycastTarget = false, null),
        ["moved away"] = (t => t._button.SceneObject.RectTransform!.AnchoredPosition = new Vector2(300, 0), null),
        ["covered"] = (t => UITestBed.Add<Image>(t._canvas.Transform, "cover", Vector2.Zero, new Vector2(50, 50)), "cover"),
        ["deactivated"] = (t => t._button.SceneObject.SetActive(false), null),
        ["group lets pointers through"] = (t => t._group.BlocksRaycasts = false, null),
        ["canvas stops receiving"] = (t => t._canvas.GetComponent<PointerInputReceiver>()!.Enabled = false, null),
    };

    public static TheoryData<string> Changes => [.. _changes.Keys];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_under_a_resting_pointer_changes_its_hit(string kind)
    {
        Assert.Equal("button", Hit());
        var (change, hit) = _changes[kind];
        change(this);
        _bed.Frame();
        Assert.Equal(hit, Hit());
    }

    private string? Hit() => _bed.Events.GetPointer(EventSystem.MOUSE_POINTER_ID)?.PointerCurrentRaycast?.Name;
}
