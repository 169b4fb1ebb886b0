namespace Engine.Framework.Coroutines;

/// <summary>Yielded by a stepped task to resume once <see cref="Condition"/> returns true (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}
