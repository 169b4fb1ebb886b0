using Engine.Core.Scene;

namespace Engine.UI.Templates;

/// <summary>What authored values need while a template is instantiated: the new objects by path, the resolver, the file for messages.</summary>
internal sealed class InstantiateContext(string file, ISpriteResolver? resolver)
{
    public string File { get; } = file;

    public ISpriteResolver? Resolver { get; } = resolver;

    public Dictionary<string, SceneObject> Nodes { get; } = new(StringComparer.Ordinal);
}
