namespace Engine.Framework.StateMachines;

/// <summary>A state of a <see cref="StateMachine"/>.</summary>
public interface IStateNode
{
    /// <summary>Called once when the node is added; the node keeps the machine to change state through it.</summary>
    void OnCreate(StateMachine machine);

    void OnEnter(object? param);

    void OnUpdate();

    void OnExit();
}
