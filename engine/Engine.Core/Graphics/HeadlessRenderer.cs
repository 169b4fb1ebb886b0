using Engine.Core.Diagnostics;
using Engine.Core.Mathematics;

namespace Engine.Core.Graphics;

/// <summary>
/// A renderer without a GPU: it walks each list like a real one (clip nesting included) and keeps
/// counts, so everything above the renderer runs in tests and with no window.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    public Color ClearColor { get; set; } = Color.Black;

    public int FramesDrawn { get; private set; }

    /// <summary>Commands of the last list, by kind.</summary>
    public int Quads { get; private set; }

    public int Texts { get; private set; }

    public int Clips { get; private set; }

    /// <summary>Meshes of the last 3D pass.</summary>
    public int SceneMeshes { get; private set; }

    /// <summary>Meshes drawn inside the UI by the last list.</summary>
    public int UIMeshes { get; private set; }

    public int CameraPasses { get; private set; }

    public void DrawScene(SceneDrawList scene)
    {
        CameraPasses = scene.PassCount;
        SceneMeshes = scene.Count;
    }

    public void Draw(DrawList list)
    {
        FramesDrawn++;
        Quads = Texts = Clips = UIMeshes = 0;
        var depth = 0;
        foreach (ref readonly var cmd in list.Commands)
        {
            switch (cmd.Kind)
            {
                case DrawCommandKind.Quad:
                case DrawCommandKind.SlicedQuad:
                    Quads++;
                    break;
                case DrawCommandKind.Text:
                    Texts++;
                    break;
                case DrawCommandKind.Mesh:
                    UIMeshes++;
                    break;
                case DrawCommandKind.PushClip:
                    Clips++;
                    depth++;
                    break;
                case DrawCommandKind.PopClip:
                    depth--;
                    break;
            }
        }
        if (depth != 0)
        {
            Log.Error($"Draw list has unbalanced clips (depth {depth} at the end).");
        }
    }
}
