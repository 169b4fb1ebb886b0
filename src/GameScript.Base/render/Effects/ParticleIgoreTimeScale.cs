using Engine.Core.Scene;
using Engine.Scene.Rendering;

namespace Game.BaseSystem.Behaviour;

/// <summary>Keeps every particle system on its object and below at normal simulation speed, whatever else changes it.</summary>
public sealed class ParticleIgoreTimeScale : Component
{
    private ParticleSystem[] _particleSystems = [];

    protected override void OnAwake() => _particleSystems = SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    protected override void OnUpdate()
    {
        foreach (var system in _particleSystems)
        {
            if (!system.IsDestroyed)
            {
                system.SimulationSpeed = 1;
            }
        }
    }
}
