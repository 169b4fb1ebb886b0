namespace Engine.Core.Scene;

/// <summary>Original-to-clone lookup handed to <see cref="Component.OnCloned"/> during instantiate.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map;

    internal CloneMap(Dictionary<object, object> map) => _map = map;

    /// <summary>The clone of <paramref name="original"/> if it was inside the cloned hierarchy, else the original.</summary>
    public T Map<T>(T original) where T : class =>
        original != null && _map.TryGetValue(original, out var clone) ? (T)clone : original!;
}
