using Engine.Core.Mathematics;

namespace Engine.Scene.Rendering;

/// <summary>A value picked uniformly between <see cref="Min"/> and <see cref="Max"/> for each new particle.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float constant) => new(constant, constant);

    /// <summary>A value from the host's <see cref="GameRandom"/>.</summary>
    public float Pick() => GameRandom.Range(Min, Max);
}
