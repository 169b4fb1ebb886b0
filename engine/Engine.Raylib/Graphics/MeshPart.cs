namespace Engine.Raylib.Graphics;

/// <summary>One uploaded vertex array of a mesh: its buffers and how many 16-bit indices it draws.</summary>
public struct MeshPart
{
    public uint Vao;
    public uint Vbo;
    public uint Ebo;
    public int IndexCount;
}
