using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.UI.Templates;

namespace Engine.UI.Resources;

/// <summary>
/// Synchronous loads from the application's built-in resources (<see cref="Application.StreamingAssetsPath"/>),
/// by path without extension. Decoded images are kept for the host's life, so repeated loads share one texture.
/// </summary>
public static class BuiltinResources
{
    /// <summary>The sprite at <paramref name="path"/> ("icons/star" is "&lt;built-in&gt;/icons/star.png"), or none.</summary>
    public static Sprite? LoadSprite(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }
        var state = HostState<ResourceState>.Value;
        var root = Application.StreamingAssetsPath;
        if (state.Resolver == null || state.Root != root)
        {
            state.Root = root;
            state.Resolver = new FolderSpriteResolver(root);
        }
        return state.Resolver.ResolveSprite(path);
    }

    private sealed class ResourceState
    {
        public string? Root;
        public FolderSpriteResolver? Resolver;
    }
}
