/*
 * Holds nodes by type and routes control to the current one. A node must be added before a change
 * of state names it, and until the first change Update does nothing. A node can start the next
 * change itself, through the machine it was handed in OnCreate.
 */
namespace Engine.Framework.StateMachines;

/// <summary>
/// Nodes keyed by their type; one is current. A change of state exits the current node, then enters
/// the new one (the same type re-enters). The owner calls <see cref="Update"/> once per frame.
/// </summary>
public sealed class StateMachine
{
    private readonly Dictionary<Type, IStateNode> _nodes = [];

    public StateMachine(object owner) => Owner = owner ?? throw new ArgumentNullException(nameof(owner));

    public object Owner { get; }

    public IStateNode? CurrentNode { get; private set; }

    public IStateNode? PreviousNode { get; private set; }

    public Type? CurrentNodeType => CurrentNode?.GetType();

    public bool IsRunning => CurrentNode != null;

    public void AddNode<T>() where T : IStateNode, new() => AddNode(new T());

    public void AddNode(IStateNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var type = node.GetType();
        // The key is the runtime type, so two instances of one class cannot coexist. The node is
        // registered before OnCreate runs, so a lookup from there already finds it.
        if (!_nodes.TryAdd(type, node))
        {
            throw new InvalidOperationException("State node " + type.FullName + " is already added.");
        }
        node.OnCreate(this);
    }

    public T GetNode<T>() where T : class, IStateNode => (T)Find(typeof(T));

    public void Run<T>(object? param = null) where T : IStateNode => ChangeState<T>(param);

    public void ChangeState<T>(object? param = null) where T : IStateNode => ChangeState(typeof(T), param);

    public void ChangeState(Type nodeType, object? param = null)
    {
        // Looked up before anything else, so an unknown type throws while the current node has not
        // been exited.
        var next = Find(nodeType);
        var previous = CurrentNode;
        previous?.OnExit();
        PreviousNode = previous;
        // Set before OnEnter, so a node that changes state from its own OnEnter is the one exited
        // and becomes PreviousNode.
        CurrentNode = next;
        next.OnEnter(param);
    }

    public void Update() => CurrentNode?.OnUpdate();

    private IStateNode Find(Type nodeType)
    {
        ArgumentNullException.ThrowIfNull(nodeType);
        return _nodes.TryGetValue(nodeType, out var node)
            ? node
            : throw new InvalidOperationException("State node " + nodeType.FullName + " is not added.");
    }
}
