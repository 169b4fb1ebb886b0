namespace Engine.Scene.Rendering;

/// <summary>The host's enabled renderers, in the order they were enabled.</summary>
internal sealed class RendererRegistry
{
    public readonly List<Renderer> Enabled = [];
}
