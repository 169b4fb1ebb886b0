using System.Reflection;
using Engine.Core.Loop;
using Engine.Core.Scene;

namespace Game.BaseSystem.Android;

/// <summary>
/// Java interop: outgoing calls go to <see cref="Side"/>; incoming messages from the Java side are
/// addressed to a named scene object and delivered on the main thread.
/// </summary>
public static class JavaBridge
{
    public const string NO_SIDE_MESSAGE = "no Java side is set for this host (the host sets JavaBridge.Side at start-up)";

    /// <summary>
    /// The running host's Java side, set by the host at start-up. A host that sets none fails every Java call with
    /// a <see cref="JavaException"/> saying so, which the callers log and report.
    /// </summary>
    public static IJavaSide Side
    {
        get => HostState<SideState>.Existing?.Side ?? throw new JavaException(NO_SIDE_MESSAGE);
        set => HostState<SideState>.Value.Side = value;
    }

    /// <summary>
    /// A message from the Java side: calls <paramref name="methodName"/> with <paramref name="argument"/> on the
    /// components of the active scene object named <paramref name="objectName"/> that declare it as a
    /// <see cref="JavaMessageAttribute"/> method. Safe from any thread; runs in the next frame of the running host,
    /// or at once when called on the main thread without a host.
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
            Engine.Core.Diagnostics.Log.Warning($"[JavaBridge] no scene object '{LogText.Safe(objectName)}' for message {LogText.Safe(methodName)}");
            return;
        }
        var delivered = false;
        foreach (var component in target.Components.ToArray())
        {
            var method = FindMessage(component.GetType(), methodName, out var takesArgument);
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
                Engine.Core.Diagnostics.Log.Error($"[JavaBridge] {objectName}.{methodName} failed: {e}");
            }
        }
        if (!delivered)
        {
            Engine.Core.Diagnostics.Log.Warning($"[JavaBridge] '{objectName}' declares no message {LogText.Safe(methodName)}; dropped");
        }
    }

    private static MethodInfo? FindMessage(Type type, string methodName, out bool takesArgument)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var withArgument = Declared(type.GetMethod(methodName, flags, [typeof(string)]));
        takesArgument = withArgument != null;
        return withArgument ?? Declared(type.GetMethod(methodName, flags, Type.EmptyTypes));
    }

    private static MethodInfo? Declared(MethodInfo? method) =>
        method != null && method.IsDefined(typeof(JavaMessageAttribute), inherit: false) ? method : null;

    private sealed class SideState
    {
        public IJavaSide? Side;
    }
}
