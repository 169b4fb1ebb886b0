/*
 * Calls one-argument listeners inside separate try blocks, so one that throws is logged and those
 * after it still get the value.
 */
using Engine.Core.Diagnostics;
using Engine.Core.Scene;

namespace Engine.UI.Controls;

/// <summary>An ordered listener list with one argument; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T> : ICloneableValue
{
    private readonly ListenerList<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        // Taken once before the loop, so a listener that adds or removes listeners does not change
        // the list being walked here.
        var snapshot = _listeners.Snapshot();
        foreach (var l in snapshot)
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                Log.Error($"UI event listener failed: {e}");
            }
        }
    }

    public object CloneValue() => new UIEvent<T>();
}
