using System.Reflection;
using Engine.Core;

namespace Game.BaseSystem.Android;

/// <summary>
/// Java interop: outgoing calls go to <see cref="Side"/>; incoming messages from the Java side are
/// addressed to a named scene object and delivered on the main thread.
/// </summary>
public static class JavaBridge
{
    /// <summary>
    /// The running host's Java side; on desktop a simulated one backed by the application's asset folder, which
    /// the simulated SDK adds its activity methods to. Without a host (a tool reading packaged files) a fresh
    /// simulated side answers, so nothing registered outlives its host.
    /// </summary>
    public static IJavaSide Side
    {
        get => GameHost.Current is { IsDisposed: false } ? HostState<SideState>.Value.Side : new SimulatedJavaSide();
        set => HostState<SideState>.Value.Side = value;
    }

    /// <summary>
    /// A message from the Java side: calls <paramref name="methodName"/> with <paramref name="argument"/> on the
    /// components of the active scene object named <paramref name="objectName"/>. Safe from any thread; runs in
    /// the next frame of the running host, or at once when called on the main thread without a host.
    /// </summary>
    public static void SendMessage(string objectName, string methodName, string argument)
    {
        var host = GameHost.Current;
        if (host != null && !host.IsDisposed)
        {
            host.MainThread.Post(() => Deliver(objectName, methodName, argument));
        }
        else
        {
            Deliver(objectName, methodName, argument);
        }
    }

    private static void Deliver(string objectName, string methodName, string argument)
    {
        var target = SceneManager.Find(objectName);
        if (target == null)
        {
            Engine.Core.Log.Warning($"[JavaBridge] no scene object '{objectName}' for message {methodName}");
            return;
        }
        var delivered = false;
        foreach (var component in target.Components.ToArray())
        {
            var method = FindReceiver(component.GetType(), methodName, out var takesArgument);
            if (method == null)
            {
                continue;
            }
            delivered = true;
            try
            {
                method.Invoke(component, BindingFlags.DoNotWrapExceptions, null, takesArgument ? [argument] : null, null);
            }
            catch (Exception e)
            {
                // A failing receiver must not break the frame that drains the message queue.
                Engine.Core.Log.Error($"[JavaBridge] {objectName}.{methodName} failed: {e}");
            }
        }
        if (!delivered)
        {
            Engine.Core.Log.Warning($"[JavaBridge] '{objectName}' has no receiver for message {methodName}");
        }
    }

    private static MethodInfo? FindReceiver(Type type, string methodName, out bool takesArgument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var withArgument = type.GetMethod(methodName, flags, [typeof(string)]);
        takesArgument = withArgument != null;
        return withArgument ?? type.GetMethod(methodName, flags, Type.EmptyTypes);
    }

    private sealed class SideState
    {
        public IJavaSide Side = new SimulatedJavaSide();
    }
}
