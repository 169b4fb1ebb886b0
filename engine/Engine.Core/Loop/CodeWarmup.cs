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

    /// <summary>
    /// Queues <paramref name="workers"/> workers that share the types of the assemblies and returns at once; the
    /// workers ask for the assemblies, so loading them is off the caller's thread too.
    /// </summary>
    public static void Start(int workers, Func<Assembly[]> assemblies)
    {
        for (var w = 0; w < workers; w++)
        {
            var (worker, count) = (w, workers);
            ThreadPool.UnsafeQueueUserWorkItem(_ => Compile(assemblies(), worker, count), null);
        }
    }

    /// <summary>Every <paramref name="count"/>-th type from <paramref name="worker"/> on, so the workers take turns through each assembly.</summary>
    private static void Compile(Assembly[] assemblies, int worker, int count)
    {
        foreach (var assembly in assemblies)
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
            for (var i = worker; i < types.Length; i += count)
            {
                if (types[i] is not { IsInterface: false, ContainsGenericParameters: false } type)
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
