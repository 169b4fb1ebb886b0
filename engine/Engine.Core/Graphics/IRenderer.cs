using Engine.Core.Mathematics;

namespace Engine.Core.Graphics;

/// <summary>Draws a frame's draw list. The desktop backend draws through the GPU; tests may read it back.</summary>
public interface IRenderer
{
    /// <summary>Colour the frame is cleared to.</summary>
    Color ClearColor { get; set; }

    /// <summary>Draws the 3D pass; called before the UI list of the same frame.</summary>
    void DrawScene(SceneDrawList scene);

    void Draw(DrawList list);
}
