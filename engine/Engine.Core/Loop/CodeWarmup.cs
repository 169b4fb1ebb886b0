using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// Compiles the methods of some assemblies on worker threads while the main thread waits on something else (the
/// window opening), so the first frame runs code compiled already instead of compiling it as it goes. It only
/// compiles: no method runs and no type initialiser with it.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags DECLARED = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Queues one worker per assembly and returns at once.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        foreach (var assembly in assemblies)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static a => Compile(a), assembly, preferLocal: false);
        }
    }

    private static void Compile(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        foreach (var type in types)
        {
            if (type == null || type.IsInterface || type.ContainsGenericParameters)
            {
                continue;
            }
            foreach (var method in type.GetMethods(DECLARED))
            {
                Prepare(method);
            }
            foreach (var constructor in type.GetConstructors(DECLARED))
            {
                Prepare(constructor);
            }
        }
    }

    private static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0
            || method.Attributes.HasFlag(MethodAttributes.PinvokeImpl) || method.IsConstructor && method.IsStatic)
        {
            return;
        }
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or TypeLoadException or BadImageFormatException or NotSupportedException)
        {
            // A method the runtime will not compile ahead is compiled on first call, as without the warm-up.
        }
    }
}
