using Engine.Core.Scene;

namespace Game.BaseSystem;

/// <summary>Tuning values of the coin burst, set on the template for the game logic to read.</summary>
public sealed class SpawnCoinsValueDebug : Component
{
    public float radius;
    public int coinCount;
    public float spawnTime;
    public float stayTime;
    public float moveTime1;
    public float interval;
}
