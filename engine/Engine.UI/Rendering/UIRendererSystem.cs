using Engine.Core;

namespace Engine.UI;

/// <summary>At <see cref="FramePhase.Render"/>: builds the UI draw list and hands it to the renderer, if one is set.</summary>
public sealed class UIRendererSystem : IFrameSystem
{
    public UIRenderer Builder { get; } = new();

    public IRenderer? Renderer { get; set; }

    /// <summary>The list of the latest frame (also valid without a renderer, for tests and screenshots).</summary>
    public DrawList DrawList => Builder.DrawList;

    public static UIRendererSystem Install(GameHost host, IRenderer? renderer = null)
    {
        var system = new UIRendererSystem { Renderer = renderer };
        host.AddSystem(FramePhase.Render, system);
        return system;
    }

    public void Step()
    {
        Builder.Build();
        Renderer?.Draw(Builder.DrawList);
    }
}
