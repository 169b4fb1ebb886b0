using Engine.Core.Scene;
using Engine.Framework.Singletons;
using Engine.UI.Events;
using Game.BaseSystem.Extensions;

namespace Game.BaseSystem.Event;

/// <summary>
/// Click and long press on a UI element, with an optional click sound. It takes no drag notifications, so a
/// drag that starts on it still reaches the scroll view around it; moving too far cancels the press.
/// </summary>
public sealed class ClickAndPressEventTrigger : PressEventTrigger, IPointerDownHandler, IPointerMoveHandler
{
    public enum EState
    {
        None = 0,
        StartPressing = 1,
        LongPressing = 2,
    }

    private float _sqrMoveDistance;
    private ButtonExtension.ClickSoundType _soundType = ButtonExtension.ClickSoundType.None;

    public EState State { get; set; }

    // EState numbers its states as PressState does.
    private protected override PressState Press
    {
        get => (PressState)State;
        set => State = (EState)value;
    }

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

    /// <summary>Sets the click sound for every later click of this trigger and adds the listener.</summary>
    public void AddClickListenerWithSoundType(Action callback, ButtonExtension.ClickSoundType soundType = ButtonExtension.ClickSoundType.Normal)
    {
        _soundType = soundType;
        OnClickedEvt.Add(callback);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        BeginPress();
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
                    EndLongPress();
                }
                break;
        }
    }

    protected override void OnPressClicked(PointerEventData eventData)
    {
        // A scroll view around us that took the press over for its drag releases us: that is no click.
        if (!eventData.Dragging)
        {
            PlayClickSound();
            base.OnPressClicked(eventData);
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
