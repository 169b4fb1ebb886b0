using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Core.Loop;

/// <summary>
/// Compiles the methods of some assemblies on worker threads while the main thread waits on something else (the
/// window opening), so the first frame runs code compiled already instead of compiling it as it goes: the methods
/// that have no ahead-of-time code, and the generics over structs these methods call. It only
/// compiles: no method runs and no type initialiser with it. (The runtime compiles no method marked for aggressive
/// inlining ahead, so a list's Add over a struct is still compiled at its first call.)
/// </summary>
public static class CodeWarmup
{
    private const int CALLEE_DEPTH = 3;
    private const BindingFlags DECLARED = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Queues <paramref name="workers"/> workers that share the types of the assemblies and returns at once; the
    /// workers ask for the assemblies, so loading them is off the caller's thread too. The task ends with the last worker.
    /// </summary>
    public static Task Start(int workers, Func<Assembly[]> assemblies)
    {
        if (workers <= 0)
        {
            return Task.CompletedTask;
        }
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var running = workers;
        for (var w = 0; w < workers; w++)
        {
            var (worker, count) = (w, workers);
            ThreadPool.UnsafeQueueUserWorkItem(_ =>
            {
                try
                {
                    Compile(assemblies(), worker, count);
                }
                finally
                {
                    if (Interlocked.Decrement(ref running) == 0)
                    {
                        done.SetResult();
                    }
                }
            }, null);
        }
        return done.Task;
    }

    /// <summary>Every <paramref name="count"/>-th type from <paramref name="worker"/> on, so the workers take turns through each assembly.</summary>
    private static void Compile(Assembly[] assemblies, int worker, int count)
    {
        var seen = new HashSet<MethodBase>();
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
                    PrepareGenericCallees(method, seen, CALLEE_DEPTH);
                }
                foreach (var constructor in type.GetConstructors(DECLARED))
                {
                    Prepare(constructor);
                    PrepareGenericCallees(constructor, seen, CALLEE_DEPTH);
                }
            }
        }
    }

    /// <summary>
    /// Ready-to-run code holds a generic over a struct only when the generic and the struct are both of the assembly
    /// (a list of one of its structs, or one of its generics over a vector, compiles on first call). This compiles the
    /// ones <paramref name="caller"/> calls, and theirs down to <paramref name="depth"/> levels (a list's Add calls its growing).
    /// </summary>
    private static void PrepareGenericCallees(MethodBase caller, HashSet<MethodBase> seen, int depth)
    {
        if (depth == 0 || caller.ContainsGenericParameters || caller.DeclaringType is not { } type || Body(caller) is not { } il)
        {
            return;
        }
        var typeArguments = type.IsGenericType ? type.GetGenericArguments() : null;
        var methodArguments = caller.IsGenericMethod ? caller.GetGenericArguments() : null;
        foreach (var token in ILCallees.MethodTokens(il))
        {
            MethodBase? exact;
            try
            {
                var callee = type.Module.ResolveMethod(token, typeArguments, methodArguments);
                if (callee?.DeclaringType is not { } owner || !NeedsOwnCode(callee, owner))
                {
                    continue;
                }
                // A token resolves to the generic definition's method; the handle with its owner gives the instantiated one.
                exact = MethodBase.GetMethodFromHandle(callee.MethodHandle, owner.TypeHandle);
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMethodException or BadImageFormatException or InvalidOperationException)
            {
                continue;
            }
            if (exact != null && seen.Add(exact))
            {
                Prepare(exact);
                PrepareGenericCallees(exact, seen, depth - 1);
            }
        }
    }

    private static byte[]? Body(MethodBase method)
    {
        try
        {
            return method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>True for a generic instantiation with a struct among its arguments: the shared code of reference types was compiled ahead.</summary>
    private static bool NeedsOwnCode(MethodBase method, Type owner) =>
        !method.ContainsGenericParameters
        && (owner.IsConstructedGenericType && Array.Exists(owner.GetGenericArguments(), static t => t.IsValueType)
            || method.IsGenericMethod && Array.Exists(method.GetGenericArguments(), static t => t.IsValueType));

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
