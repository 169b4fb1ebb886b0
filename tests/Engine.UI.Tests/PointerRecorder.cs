/*
 * Logs pointer events on a scene object so that tests can compare which ones arrived and in what
 * order. The handlers pass a short event name to Add, which writes it after the object's name.
 */
using Engine.UI.Events;

namespace Engine.UI.Tests;

/// <summary>Records every pointer notification it gets as "object:event".</summary>
public sealed class PointerRecorder : Engine.Core.Scene.Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerMoveHandler, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// The list can be replaced, so recorders given the same one log in a common order.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public void OnPointerDown(PointerEventData e) => Add("down", e);

    public void OnPointerUp(PointerEventData e) => Add("up", e);

    public void OnPointerClick(PointerEventData e) => Add("click", e);

    public void OnPointerMove(PointerEventData e) => Add("move", e);

    public void OnPointerEnter(PointerEventData e) => Add("enter", e);

    public void OnPointerExit(PointerEventData e) => Add("exit", e);

    public void OnBeginDrag(PointerEventData e) => Add("beginDrag", e);

    public void OnDrag(PointerEventData e) => Add("drag", e);

    public void OnEndDrag(PointerEventData e) => Add("endDrag", e);

    private void Add(string what, PointerEventData e)
    {
        // Logged before the check, so the entry exists even if it fails.
        Log.Add($"{Name}:{what}");
        Assert.NotNull(e);
    }
}
