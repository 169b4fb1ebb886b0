namespace Game.BaseSystem;

/// <summary>One entry of the atlas index: a sprite atlas's asset location and the sprites it holds.</summary>
public sealed class AtlasInfo
{
    public string AtlasName { get; set; } = "";

    public string[] SpriteNames { get; set; } = [];
}
