using Engine.Core.Diagnostics;

namespace Game.BaseSystem.Event;

/// <summary>
/// Invokes a trigger's listener list in the order listeners were added. A failing listener is logged and
/// the rest still run, so the trigger's state change after the call always happens.
/// </summary>
internal static class Listeners
{
    public static void Invoke(List<Action> listeners)
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                Log.Error("Pointer trigger listener failed: " + e);
            }
        }
    }

    public static void Invoke<T>(List<Action<T>> listeners, T arg)
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            try
            {
                listeners[i](arg);
            }
            catch (Exception e)
            {
                Log.Error("Pointer trigger listener failed: " + e);
            }
        }
    }

    public static void Invoke<T1, T2>(List<Action<T1, T2>> listeners, T1 arg1, T2 arg2)
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            try
            {
                listeners[i](arg1, arg2);
            }
            catch (Exception e)
            {
                Log.Error("Pointer trigger listener failed: " + e);
            }
        }
    }
}
