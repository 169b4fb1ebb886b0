/*
 * Checks the state machine through nodes that log each hook with their class name, so a test can
 * compare the exact order of calls. AddNode creates a node, Run enters the first one, and
 * ChangeState exits the current node before it enters the next. The machine is driven by hand
 * through Update and needs no game host.
 */
using Engine.Framework.StateMachines;

namespace Engine.Framework.Tests;

public sealed class StateMachineTests
{
    /// <summary>
    /// Static because AddNode builds the nodes from their type alone, leaving no way to pass a list
    /// in.
    /// </summary>
    private static readonly List<string> _log = [];

    private abstract class LoggingNode : IStateNode
    {
        /// <summary>
        /// Set in OnCreate, which runs when the node is added, so it is ready before any OnEnter.
        /// </summary>
        protected StateMachine Machine { get; private set; } = null!;

        public void OnCreate(StateMachine machine)
        {
            Machine = machine;
            _log.Add(GetType().Name + ".create");
        }

        public virtual void OnEnter(object? param) => _log.Add(GetType().Name + ".enter(" + (param ?? "none") + ")");

        public void OnUpdate() => _log.Add(GetType().Name + ".update");

        public void OnExit() => _log.Add(GetType().Name + ".exit");
    }

    private sealed class Prepare : LoggingNode
    {
        public override void OnEnter(object? param)
        {
            // Logs first; the nested change would otherwise put the exit and Load's entry ahead of
            // this node's own.
            base.OnEnter(param);
            Machine.ChangeState<Load>();
        }
    }

    private sealed class Load : LoggingNode;

    private sealed class Done : LoggingNode;

    public StateMachineTests() => _log.Clear();

    [Fact]
    public void Nodes_are_created_when_added_and_changes_exit_the_old_then_enter_the_new()
    {
        var owner = new object();
        var machine = new StateMachine(owner);
        machine.AddNode<Prepare>();
        machine.AddNode<Load>();
        machine.AddNode<Done>();
        Assert.Equal(["Prepare.create", "Load.create", "Done.create"], _log);
        Assert.Same(owner, machine.Owner);

        _log.Clear();
        machine.Run<Prepare>();
        // Prepare changes state from inside its own enter hook.
        Assert.Equal(["Prepare.enter(none)", "Prepare.exit", "Load.enter(none)"], _log);
        // The change made inside the hook must stand after Run returns, and not be overwritten by
        // the node Run was asked for.
        Assert.Equal(typeof(Load), machine.CurrentNodeType);

        _log.Clear();
        machine.Update();
        machine.ChangeState<Done>("p");
        machine.Update();
        Assert.Equal(["Load.update", "Load.exit", "Done.enter(p)", "Done.update"], _log);
        Assert.IsType<Load>(machine.PreviousNode);
    }

    [Fact]
    public void Changing_to_the_current_state_re_enters_it()
    {
        var machine = new StateMachine(this);
        machine.AddNode<Load>();
        machine.Run<Load>();
        _log.Clear();

        machine.ChangeState<Load>();

        // The hooks run even though the node stays the same, so a state can be restarted this way.
        Assert.Equal(["Load.exit", "Load.enter(none)"], _log);
    }

    [Fact]
    public void Unknown_or_duplicate_nodes_are_programming_errors()
    {
        var machine = new StateMachine(this);
        machine.AddNode<Load>();

        Assert.Throws<InvalidOperationException>(() => machine.AddNode<Load>());
        var error = Assert.Throws<InvalidOperationException>(() => machine.ChangeState<Done>());
        Assert.Contains(nameof(Done), error.Message);
        // Neither failed call started the machine, and updating it while it is not running does
        // nothing.
        machine.Update();
        Assert.False(machine.IsRunning);
    }
}
