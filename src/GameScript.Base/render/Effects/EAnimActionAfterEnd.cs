namespace Game.BaseSystem.Graphics;

/// <summary>What a <see cref="SpriteAnimation"/> does after its last frame.</summary>
public enum EAnimActionAfterEnd
{
    Loop = 0,
    DeActive = 1,
    StopAtLastFrame = 2,
}
