namespace Engine.Core.Graphics;

public enum DrawCommandKind
{
    /// <summary>A textured (or plain, when the texture is null) quad given by four screen corners.</summary>
    Quad,

    /// <summary>A nine-sliced quad: corners keep their pixel size, edges and centre stretch.</summary>
    SlicedQuad,

    /// <summary>A run of text laid out in a screen rectangle.</summary>
    Text,

    /// <summary>Restricts drawing to a screen rectangle (intersected with the current clip).</summary>
    PushClip,

    /// <summary>Restores the previous clip.</summary>
    PopClip,

    /// <summary>A mesh drawn flat into the UI (depth tested against itself only), with its material's shader.</summary>
    Mesh,
}
