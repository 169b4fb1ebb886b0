namespace Engine.Core.Scene;

/// <summary>
/// The clock retained UI drawing is checked against. Every change to something a canvas draws stamps its
/// scene object (and the objects above it, up to the nearest drawn batch root) with the current
/// <see cref="Epoch"/>; a drawer that built a batch at epoch E redraws it only once a stamp newer than E shows up.
/// Components mark through <see cref="Component.SetDrawn{T}"/> or <see cref="Component.MarkDrawChanged"/>.
/// </summary>
public static class DrawChanges
{
    private static int _epoch = 1;

    /// <summary>The stamp changes made now get.</summary>
    public static int Epoch => Volatile.Read(ref _epoch);

    /// <summary>The latest epoch in which something every batch depends on changed (a destroyed mesh, for example).</summary>
    public static int AllChangedAt { get; private set; }

    /// <summary>The epoch of the latest change of any kind anywhere (what a cached pointer hit compares against).</summary>
    public static int LastMarkedAt { get; internal set; }

    /// <summary>Closes the current epoch and returns it: a drawing built now has seen every change stamped up to it.</summary>
    public static int Advance() => Interlocked.Increment(ref _epoch) - 1;

    /// <summary>Marks every batch stale, for changes no single scene object owns.</summary>
    public static void MarkAll()
    {
        AllChangedAt = Epoch;
        LastMarkedAt = AllChangedAt;
    }
}
