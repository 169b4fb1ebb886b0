using Engine.Core.Diagnostics;
using Engine.Core.Scene;

namespace Engine.UI.Controls;

/// <summary>
/// An ordered listener list without arguments. A clone made by instantiate starts with no listeners of
/// its own, so wiring one button never fires another.
/// </summary>
public sealed class UIEvent : ICloneableValue
{
    private readonly ListenerList<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener registered before the call; a failing one is logged and the rest still run.</summary>
    public void Invoke()
    {
        var snapshot = _listeners.Snapshot();
        foreach (var l in snapshot)
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                Log.Error($"UI event listener failed: {e}");
            }
        }
    }

    public object CloneValue() => new UIEvent();
}
