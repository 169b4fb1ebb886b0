using Engine.Core.Loop;
using Engine.UI.Events;
using Engine.UI.Graphics;

namespace Engine.UI.Controls;

/// <summary>
/// An on/off switch: a click flips it, <see cref="Graphic"/> shows while on and <see cref="OffGraphic"/> while off,
/// cross-fading over <see cref="FadeDuration"/>. In a <see cref="ToggleGroup"/> turning one on turns the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private float _onAlpha = 1;
    private float _offAlpha = 1;
    private float _shown = -1;

    /// <summary>The look of the on state (a check mark, a knob on the right).</summary>
    public Graphic? Graphic { get; set; }

    /// <summary>The look of the off state, if it has one of its own.</summary>
    public Graphic? OffGraphic { get; set; }

    /// <summary>Seconds of the cross-fade between the two looks; 0 switches at once.</summary>
    public float FadeDuration { get; set; } = 0.12f;

    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn)
            {
                _group?.TurnOthersOff(this, notify: true);
            }
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !IsOn;
        }
    }

    internal void SetFromGroup(bool value, bool notify)
    {
        if (_isOn != value)
        {
            _isOn = value;
            Changed(notify);
        }
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        _group?.Register(this);
    }

    protected override void OnEnable()
    {
        if (_shown >= 0)
        {
            Show(_isOn ? 1 : 0);
        }
    }

    protected override void OnDestroy() => _group?.Unregister(this);

    protected override void OnUpdate()
    {
        var target = _isOn ? 1f : 0f;
        if (_shown < 0)
        {
            // The authored alphas are the full looks (a copy of a shown toggle keeps its original's).
            _onAlpha = Graphic?.Color.A ?? 1;
            _offAlpha = OffGraphic?.Color.A ?? 1;
            Show(target);
        }
        if (_shown == target)
        {
            return;
        }
        var step = FadeDuration > 0 ? Time.UnscaledDeltaTime / FadeDuration : 1;
        Show(_shown < target ? MathF.Min(target, _shown + step) : MathF.Max(target, _shown - step));
    }

    private void Set(bool value, bool notify)
    {
        if (value == _isOn)
        {
            return;
        }
        // The last one on in a group that must keep one stays on.
        if (!value && _group != null && !_group.CanTurnOff(this))
        {
            return;
        }
        _isOn = value;
        if (value)
        {
            _group?.TurnOthersOff(this, notify);
        }
        Changed(notify);
    }

    private void Changed(bool notify)
    {
        if (_shown >= 0 && (!IsActiveAndEnabled || FadeDuration <= 0))
        {
            Show(_isOn ? 1 : 0);
        }
        if (notify)
        {
            OnValueChanged.Invoke(_isOn);
        }
    }

    private void Show(float on)
    {
        _shown = on;
        if (Graphic is { IsAlive: true } g)
        {
            g.Color = g.Color with { A = _onAlpha * on };
        }
        if (OffGraphic is { IsAlive: true } off)
        {
            off.Color = off.Color with { A = _offAlpha * (1 - on) };
        }
    }
}
