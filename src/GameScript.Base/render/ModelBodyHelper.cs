using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Scene.Animation;

namespace Game.BaseSystem.Graphics;

/// <summary>
/// Shows two lists of effect parts (child objects of a model) while a given animation of the model plays, each
/// after its own delay, and hides them when it stops. Each slot shows once per run of its animation.
/// </summary>
public sealed class ModelBodyHelper : Component
{
    private static readonly string[] _animationClipNames = ["Attack", "Idle", "Run", "Victory", "Die", "SkillStart", "SkillLoop"];

    private Slot _slot1 = new();
    private Slot _slot2 = new();

    /// <summary>The model's animation player; the first one below when not configured.</summary>
    public AnimationPlayer? _animationPlayer;

    public List<SceneObject>? _partList1 { get => _slot1.Parts; set => _slot1.Parts = value; }

    public float _delayTime1 { get => _slot1.Delay; set => _slot1.Delay = value; }

    public EffectPartControlType _controlType1 { get => _slot1.ControlType; set => _slot1.ControlType = value; }

    public List<SceneObject>? _partList2 { get => _slot2.Parts; set => _slot2.Parts = value; }

    public float _delayTime2 { get => _slot2.Delay; set => _slot2.Delay = value; }

    public EffectPartControlType _controlType2 { get => _slot2.ControlType; set => _slot2.ControlType = value; }

    /// <summary>Whether slot 1 and slot 2 count as showing.</summary>
    public bool IsControlType1Showing => _slot1.Showing;

    public bool IsControlType2Showing => _slot2.Showing;

    public void Reset() => HideAllEffectPart();

    /// <summary>Hides both lists and stops the delay timers; the showing flags and pending shows stay.</summary>
    public void HideAllEffectPart()
    {
        _slot1.Timer = -1;
        _slot2.Timer = -1;
        SetActive(_slot1.Parts, false);
        SetActive(_slot2.Parts, false);
    }

    /// <summary>The first clip name, in the fixed order, that the player reports playing; "" when none.</summary>
    public string GetCurrentAnimationName()
    {
        if (_animationPlayer == null || _animationPlayer.IsDestroyed)
        {
            return "";
        }
        foreach (var name in _animationClipNames)
        {
            if (_animationPlayer.IsPlaying(name))
            {
                return name;
            }
        }
        return "";
    }

    public void ShowEffectPart(EffectPartControlType controlType)
    {
        Show(_slot1, controlType);
        Show(_slot2, controlType);
    }

    public void HideEffectPart(EffectPartControlType controlType)
    {
        Hide(_slot1, controlType);
        Hide(_slot2, controlType);
    }

    protected override void OnAwake() => _animationPlayer ??= GetComponentInChildren<AnimationPlayer>(includeInactive: true);

    protected override void OnEnable() => Reset();

    protected override void OnCloned(Component source, CloneMap map)
    {
        _slot1 = _slot1.CloneFor(map);
        _slot2 = _slot2.CloneFor(map);
    }

    protected override void OnUpdate()
    {
        Follow(_slot1);
        Follow(_slot2);
        Tick(_slot1);
        Tick(_slot2);
    }

    private void Follow(Slot slot)
    {
        if (slot.ControlType == EffectPartControlType.None)
        {
            return;
        }
        var clip = (int)slot.ControlType - 1;
        if (clip < 0 || clip >= _animationClipNames.Length)
        {
            return;
        }
        if (_animationClipNames[clip] == GetCurrentAnimationName())
        {
            ShowEffectPart(slot.ControlType);
        }
        else
        {
            HideEffectPart(slot.ControlType);
        }
    }

    private static void Tick(Slot slot)
    {
        if (slot.Timer <= 0)
        {
            return;
        }
        slot.Timer -= Time.DeltaTime;
        // A delay that lands exactly on zero must still show the parts; it would otherwise stop counting there.
        if (slot.Timer <= 0)
        {
            var pending = slot.Action;
            slot.Action = null;
            pending?.Invoke();
        }
    }

    private static void Show(Slot slot, EffectPartControlType controlType)
    {
        if (slot.ControlType != controlType || slot.Showing)
        {
            return;
        }
        slot.Showing = true;
        if (slot.Delay > 0)
        {
            slot.Timer = slot.Delay;
            slot.Action = slot.ShowParts;
        }
        else
        {
            slot.ShowParts();
        }
    }

    private static void Hide(Slot slot, EffectPartControlType controlType)
    {
        if (slot.ControlType != controlType || !slot.Showing)
        {
            return;
        }
        slot.Showing = false;
        SetActive(slot.Parts, false);
        slot.Action = null;
    }

    private static void SetActive(List<SceneObject>? parts, bool active)
    {
        if (parts == null)
        {
            return;
        }
        foreach (var part in parts)
        {
            if (part is { IsDestroyed: false })
            {
                part.SetActive(active);
            }
        }
    }

    private sealed class Slot
    {
        public Slot() => ShowParts = () => SetActive(Parts, true);

        public List<SceneObject>? Parts;
        public float Delay;
        public EffectPartControlType ControlType;
        public float Timer = -1;
        public Action? Action;
        public bool Showing;

        /// <summary>Made once, so a delayed show allocates nothing.</summary>
        public Action ShowParts { get; }

        /// <summary>The configuration for a cloned model, its parts pointing into the clone; run-time state starts fresh.</summary>
        public Slot CloneFor(CloneMap map) => new() { Parts = Parts?.ConvertAll(map.Map), Delay = Delay, ControlType = ControlType };
    }
}
