using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.UI.Events;

namespace Game.BaseSystem.Event;

/// <summary>
/// The press half both pointer triggers share: click and long-press listeners, the long-press timer, and
/// what pointer up and pointer exit do to a press. The state itself is each trigger's own <c>EState</c>.
/// </summary>
public abstract class PressEventTrigger : Component, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>Seconds of pressing after which a long press starts.</summary>
    public float longPressTime = 0.3f;

    public readonly List<Action> OnClickedEvt = [];
    public readonly List<Action> OnLongPressedStartEvt = [];
    public readonly List<Action> OnLongPressedEndEvt = [];

    private float _pressingTime;

    /// <summary>The states every trigger's <c>EState</c> starts with, under the same numbers.</summary>
    private protected enum PressState
    {
        None = 0,
        StartPressing = 1,
        LongPressing = 2,
    }

    /// <summary>The trigger's state as a press sees it; a state of its own (a drag) matches none of these.</summary>
    private protected abstract PressState Press { get; set; }

    public void AddClickListener(Action callback) => OnClickedEvt.Add(callback);

    public void AddLongPressStartListener(Action callback) => OnLongPressedStartEvt.Add(callback);

    public void AddLongPressEndListener(Action callback) => OnLongPressedEndEvt.Add(callback);

    /// <summary>Empties the click and long-press-start lists; the long-press-end listeners stay.</summary>
    public virtual void RemoveAllListeners()
    {
        OnClickedEvt.Clear();
        OnLongPressedStartEvt.Clear();
    }

    /// <summary>Calls the click listeners now, without sound or change of state.</summary>
    public void ForceTriggerClick() => Listeners.Invoke(OnClickedEvt);

    public void OnPointerUp(PointerEventData eventData)
    {
        switch (Press)
        {
            case PressState.StartPressing:
                OnPressClicked(eventData);
                Press = PressState.None;
                break;
            case PressState.LongPressing:
                EndLongPress();
                break;
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (Press is PressState.StartPressing or PressState.LongPressing)
        {
            Press = PressState.None;
        }
    }

    /// <summary>Starts a press with the long-press timer at zero.</summary>
    private protected void BeginPress()
    {
        _pressingTime = 0;
        Press = PressState.StartPressing;
    }

    /// <summary>A press released before it became long.</summary>
    protected virtual void OnPressClicked(PointerEventData eventData) => Listeners.Invoke(OnClickedEvt);

    /// <summary>Ends the current long press with its end listeners.</summary>
    private protected void EndLongPress()
    {
        Listeners.Invoke(OnLongPressedEndEvt);
        Press = PressState.None;
    }

    protected override void OnUpdate()
    {
        if (Press != PressState.StartPressing)
        {
            return;
        }
        _pressingTime += Time.DeltaTime;
        if (_pressingTime > longPressTime)
        {
            Listeners.Invoke(OnLongPressedStartEvt);
            Press = PressState.LongPressing;
        }
    }
}
