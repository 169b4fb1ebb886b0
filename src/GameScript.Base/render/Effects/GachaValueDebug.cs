using Engine.Core.Scene;

namespace Game.BaseSystem;

/// <summary>Tuning values of the gacha screen, set on the template for the game logic to read.</summary>
public sealed class GachaValueDebug : Component
{
    public float boolDefaultSpeed;
    public float bookOneGachaSpeed;
    public float bookTenGachaSpeed;
    public float angelDefaultSpeed;
    public float angelOneGachaSpeed;
    public float angelTenGachaSpeed;
}
