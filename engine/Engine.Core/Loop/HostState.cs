using System.Runtime.CompilerServices;

namespace Engine.Core.Loop;

/// <summary>
/// Process-wide state of one kind, owned by the running <see cref="GameHost"/>. Static facades that game code
/// calls keep their fields in a state class and reach it through <see cref="Value"/>; each new host builds a fresh
/// instance on first use, so nothing of an earlier host's world survives and no reset list is needed.
/// A state that implements <see cref="IDisposable"/> is disposed with its host, newest first.
/// </summary>
public static class HostState<T> where T : class, new()
{
    private static readonly int _slot = HostStateSlots.Allocate();

    /// <summary>The running host's instance; throws when no host runs.</summary>
    public static T Value
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (GameHost.Current ?? NoHost()).GetState<T>(_slot);
    }

    /// <summary>The running host's instance if one runs and it has been created; never creates one.</summary>
    public static T? Existing
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => GameHost.Current?.PeekState<T>(_slot);
    }

    private static GameHost NoHost() =>
        throw new InvalidOperationException($"{typeof(T).DeclaringType?.Name ?? typeof(T).Name} needs a running GameHost.");
}

internal static class HostStateSlots
{
    private static int _count;

    public static int Count => Volatile.Read(ref _count);

    public static int Allocate() => Interlocked.Increment(ref _count) - 1;
}
