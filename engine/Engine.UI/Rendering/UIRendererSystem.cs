using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Scene.Rendering;

namespace Engine.UI.Rendering;

/// <summary>
/// At <see cref="FramePhase.Render"/>: builds the 3D pass and the UI draw list and hands them to the renderer, if one is
/// set, the 3D pass first so the UI draws over the scene.
/// </summary>
public sealed class UIRendererSystem : IFrameSystem
{
    public UIRenderer Builder { get; } = new();

    public SceneRenderer Scene { get; } = new();

    /// <summary>The 3D pass of the latest frame.</summary>
    public SceneDrawList SceneDrawList => Scene.DrawList;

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
        Scene.Build();
        Renderer?.DrawScene(Scene.DrawList);
        Builder.Build();
        Renderer?.Draw(Builder.DrawList);
    }
}
