using Engine.Core.Loop;
using Engine.Core.Scene;

namespace Game.BaseSystem;

/// <summary>Registers its object under a name, for the game logic to find; a later object of the same name replaces it.</summary>
public sealed class SceneElement : Component
{
    public string _elementName = "";

    /// <summary>The object registered under <paramref name="name"/>, or none.</summary>
    public static SceneObject? Get(string name) =>
        HostState<SceneElementRegistry>.Existing?.Objects.GetValueOrDefault(name);

    protected override void OnAwake() => HostState<SceneElementRegistry>.Value.Objects[_elementName] = SceneObject;

    protected override void OnDestroy()
    {
        var objects = HostState<SceneElementRegistry>.Existing?.Objects;
        // Only its own entry goes (or one whose object is gone); a newer object of the same name stays registered.
        if (objects != null && objects.TryGetValue(_elementName, out var registered) && (registered == SceneObject || registered.IsDestroyed))
        {
            objects.Remove(_elementName);
        }
    }
}

/// <summary>The host's named scene objects.</summary>
internal sealed class SceneElementRegistry
{
    public readonly Dictionary<string, SceneObject> Objects = new(StringComparer.Ordinal);
}
