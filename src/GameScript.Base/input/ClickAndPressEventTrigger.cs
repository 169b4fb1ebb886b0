using Engine.Core;
using Engine.Framework;
using Engine.UI;
using Game.BaseSystem.Extensions;

namespace Game.BaseSystem.Event;

/// <summary>
/// Click and long press on a UI element, with an optional click sound. It takes no drag notifications, so a
/// drag that starts on it still reaches the scroll view around it; moving too far cancels the press.
/// </summary>
public sealed class ClickAndPressEventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerMoveHandler, IPointerExitHandler
{
    public enum EState
    {
        None = 0,
        StartPressing = 1,
        LongPressing = 2,
    }

    /// <summary>Seconds of pressing after which a long press starts.</summary>
    public float longPressTime = 0.3f;

    public readonly List<Action> OnClickedEvt = [];
    public readonly List<Action> OnLongPressedStartEvt = [];
    public readonly List<Action> OnLongPressedEndEvt = [];

    private float _pressingTime;
    private float _sqrMoveDistance;
    private ButtonExtension.ClickSoundType _soundType = ButtonExtension.ClickSoundType.None;

    public EState State { get; set; }

    public ButtonExtension.ClickSoundType SoundType
    {
        get => _soundType;
        set => _soundType = value;
    }

    public static ClickAndPressEventTrigger Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<ClickAndPressEventTrigger>() ?? go.AddComponent<ClickAndPressEventTrigger>();
    }

    public void AddClickListener(Action callback) => OnClickedEvt.Add(callback);

    /// <summary>Sets the click sound for every later click of this trigger and adds the listener.</summary>
    public void AddClickListenerWithSoundType(Action callback, ButtonExtension.ClickSoundType soundType = ButtonExtension.ClickSoundType.Normal)
    {
        _soundType = soundType;
        OnClickedEvt.Add(callback);
    }

    public void AddLongPressStartListener(Action callback) => OnLongPressedStartEvt.Add(callback);

    public void AddLongPressEndListener(Action callback) => OnLongPressedEndEvt.Add(callback);

    /// <summary>Empties the click and long-press-start lists; the long-press-end listeners stay.</summary>
    public void RemoveAllListeners()
    {
        OnClickedEvt.Clear();
        OnLongPressedStartEvt.Clear();
    }

    /// <summary>Calls the click listeners now, without sound or change of state.</summary>
    public void ForceTriggerClick() => Listeners.Invoke(OnClickedEvt);

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressingTime = 0;
        State = EState.StartPressing;
        _sqrMoveDistance = 0;
    }

    public void OnPointerMove(PointerEventData eventData)
    {
        var threshold = UIHelper.CurrentPixelDragThreshold;
        var sqrThreshold = threshold * threshold;
        var delta = eventData.Delta;
        var step = delta.X * delta.X + delta.Y * delta.Y;
        switch (State)
        {
            case EState.StartPressing:
                // The steps' squares add up, not the net displacement: jitter in place still cancels.
                _sqrMoveDistance += step;
                if (_sqrMoveDistance >= sqrThreshold)
                {
                    State = EState.None;
                }
                break;
            case EState.LongPressing:
                if (step >= sqrThreshold)
                {
                    Listeners.Invoke(OnLongPressedEndEvt);
                    State = EState.None;
                }
                break;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        switch (State)
        {
            case EState.StartPressing:
                // A scroll view around us that took the press over for its drag releases us: that is no click.
                if (!eventData.Dragging)
                {
                    PlayClickSound();
                    Listeners.Invoke(OnClickedEvt);
                }
                State = EState.None;
                break;
            case EState.LongPressing:
                Listeners.Invoke(OnLongPressedEndEvt);
                State = EState.None;
                break;
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (State is EState.StartPressing or EState.LongPressing)
        {
            State = EState.None;
        }
    }

    protected override void OnUpdate()
    {
        if (State != EState.StartPressing)
        {
            return;
        }
        _pressingTime += Time.DeltaTime;
        if (_pressingTime > longPressTime)
        {
            Listeners.Invoke(OnLongPressedStartEvt);
            State = EState.LongPressing;
        }
    }

    private void PlayClickSound()
    {
        var audio = SingletonHost.GetSingleton<AudioManager>();
        if (audio == null)
        {
            return;
        }
        switch (_soundType)
        {
            case ButtonExtension.ClickSoundType.Normal:
                audio.PlayNormalUISound();
                break;
            case ButtonExtension.ClickSoundType.Cancel:
                audio.PlayCancelUISound();
                break;
            case ButtonExtension.ClickSoundType.Close:
                audio.PlayCloseUISound();
                break;
        }
    }
}
