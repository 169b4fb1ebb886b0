/*
 * Checks what a clone copies, what it shares with its original and where it ends up in the scene.
 * The main test fills a component with each kind of reference, clones the tree and compares by
 * identity: references into the tree must point at the clone's own objects, and references out of
 * it stay as they were. The other tests cover placement under a parent, refusal of a destroyed
 * original and the standing of a parentless clone as a scene root.
 */
using System.Numerics;
using Engine.Core.Scene;

namespace Engine.Core.Tests;

public sealed class InstantiateTests : HostFixture
{
    /// <summary>
    /// A plain object held by a component. It supplies its own copy through CloneValue, so the
    /// clone's list of names can change without touching the original's.
    /// </summary>
    private sealed class Listeners : ICloneableValue
    {
        public List<string> Names { get; } = [];

        public object CloneValue()
        {
            var copy = new Listeners();
            copy.Names.AddRange(Names);
            return copy;
        }
    }

    /// <summary>
    /// Shared by all holders and static, so it is cleared just before cloning to drop the
    /// originals' own wake-ups.
    /// </summary>
    private static readonly List<Component> _awoken = [];

    /// <summary>
    /// One field for each case the cloner has to handle: an object and a component inside the tree,
    /// an object outside it, a list, an array and a value that copies itself.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Child;
        public Holder? Peer;
        public SceneObject? Outside;
        public List<SceneObject> Items = [];
        public Component[] Parts = [];
        public Listeners Events = new();
        public Component? ClonedFrom;

        protected override void OnAwake() => _awoken.Add(this);

        protected override void OnCloned(Component source, CloneMap map) => ClonedFrom = source;
    }

    [Fact]
    public void Clones_the_hierarchy_deeply_and_remaps_references_inside_it()
    {
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        root.Layer = 5;
        root.Tag = "tagged";
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        child.SetActive(false);
        var holder = root.AddComponent<Holder>();
        var childHolder = child.AddComponent<Holder>();
        holder.Child = child;
        holder.Peer = childHolder;
        holder.Outside = outside;
        // Mixes an inside and an outside object, so remapping has to be decided for each element
        // and not for the list as a whole.
        holder.Items = [child, outside];
        holder.Parts = [childHolder, holder.Transform];
        holder.Events.Names.Add("a");

        _awoken.Clear();
        var clone = SceneObject.Instantiate(root);
        var cloneHolder = clone.GetComponent<Holder>()!;
        var cloneChild = clone.Transform.Find("child")!.SceneObject;

        Assert.NotSame(root, clone);
        Assert.Equal(("root", 5, "tagged"), (clone.Name, clone.Layer, clone.Tag));
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.LocalPosition);
        Assert.False(cloneChild.ActiveSelf);
        Assert.Same(cloneChild, cloneHolder.Child);
        Assert.Same(cloneChild.GetComponent<Holder>(), cloneHolder.Peer);
        Assert.Same(outside, cloneHolder.Outside);
        Assert.Equal([cloneChild, outside], cloneHolder.Items);
        Assert.NotSame(holder.Items, cloneHolder.Items);
        Assert.Equal<Component>([cloneChild.GetComponent<Holder>()!, clone.Transform], cloneHolder.Parts);
        Assert.NotSame(holder.Events, cloneHolder.Events);
        Assert.Equal(["a"], cloneHolder.Events.Names);
        Assert.Same(holder, cloneHolder.ClonedFrom);
        // The clone wakes as a new object; its inactive child waits until activated.
        Assert.Equal([cloneHolder], _awoken);
        // The original keeps only its own child; the cloned child went to the cloned root.
        Assert.Equal([child], root.Transform.Children.Select(t => t.SceneObject));
    }

    [Fact]
    public void Instantiating_under_a_parent_places_it_locally_and_a_destroyed_original_is_refused()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var original = new SceneObject("original");
        original.Transform.LocalPosition = new Vector3(1, 0, 0);

        var clone = SceneObject.Instantiate(original, parent.Transform);

        Assert.Same(parent.Transform, clone.Transform.Parent);
        // The original's local position is kept under the new parent: 10 + 1 = 11 along x.
        Assert.Equal(new Vector3(11, 0, 0), clone.Transform.Position);
        Assert.DoesNotContain(clone, SceneManager.RootObjects);

        SceneObject.Destroy(original);
        // Destroy is deferred, so the original counts as destroyed only once this frame has run.
        Host.Step();
        Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(original));
    }

    [Fact]
    public void A_clone_without_a_parent_is_a_scene_root_found_by_name_and_destroyed_by_a_scene_change()
    {
        var original = new SceneObject("template");
        new SceneObject("part").Transform.SetParent(original.Transform, false);
        // Takes its name from the original, so the later rename of the second clone leaves just
        // one object called "clone".
        var keeper = SceneObject.Instantiate(original);
        keeper.SurvivesSceneChange = true;

        var clone = SceneObject.Instantiate(original);
        clone.Name = "clone";
        var part = clone.Transform.GetChild(0).SceneObject;

        Assert.Contains(clone, SceneManager.RootObjects);
        Assert.Same(clone, SceneManager.Find("clone"));
        // The original, the keeper and the clone are roots; their parts are children and do not
        // count.
        Assert.Equal(3, SceneManager.RootObjects.Count);
        SceneManager.ChangeScene();
        Assert.True(clone.IsDestroyed);
        Assert.True(part.IsDestroyed);
        Assert.True(keeper.IsAlive);
        Assert.Null(SceneManager.Find("clone"));
    }
}
