using Engine.Framework.StateMachines;

namespace Game.BaseSystem;

/// <summary>A patch state: keeps its machine; its update and exit hooks do nothing.</summary>
public abstract class PatchStateNode : IStateNode
{
    protected StateMachine _machine = null!;

    public void OnCreate(StateMachine machine) => _machine = machine;

    public abstract void OnEnter(object? param);

    public void OnUpdate()
    {
    }

    public void OnExit()
    {
    }
}
