using Engine.Core.Scene;

namespace Engine.UI.Controls;

/// <summary>One of N: at most one of its toggles is on; with <see cref="AllowSwitchOff"/> off, the one on cannot be turned off by itself.</summary>
public class ToggleGroup : Component
{
    private List<Toggle> _toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in _toggles)
            {
                if (t.IsOn)
                {
                    return t;
                }
            }
            return null;
        }
    }

    public bool AnyTogglesOn() => ActiveToggle != null;

    /// <summary>Turns every toggle off, even where the group would keep one on.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in _toggles.ToArray())
        {
            t.SetFromGroup(false, notify);
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal bool CanTurnOff(Toggle toggle)
    {
        if (AllowSwitchOff)
        {
            return true;
        }
        foreach (var t in _toggles)
        {
            if (t != toggle && t.IsOn)
            {
                return true;
            }
        }
        return false;
    }

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (t != on && t.IsOn)
            {
                t.SetFromGroup(false, notify);
            }
        }
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        // Toggles register with the copy as they wake; toggles outside the copied hierarchy stay with the original.
        _toggles = [];
    }
}
