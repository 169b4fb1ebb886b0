using Engine.Core.Loop;
using Engine.Core.Scene;

namespace Engine.Assets.Decoding;

/// <summary>
/// Scene-object templates decoded from a package: they are built straight under one inactive holder, so none of
/// their components ever wakes, updates or draws (only clones taken from them do). The layer that owns a kind of
/// template registers its decoder through <see cref="CreateDecoder"/>.
/// </summary>
public static class AssetTemplates
{
    /// <summary>
    /// A main-thread decoder of <paramref name="name"/> producing scene objects: <paramref name="build"/> gets the
    /// source and the holder it must build the template under; <paramref name="unload"/>, when given, frees what
    /// the build kept for the template before it is destroyed.
    /// </summary>
    public static AssetDecoder CreateDecoder(string name, string family, Func<AssetSource, Transform, SceneObject> build, Action<SceneObject>? unload = null) =>
        new(name, typeof(SceneObject), family, true, s => Build(s, build))
        {
            Unload = o =>
            {
                var template = (SceneObject)o;
                unload?.Invoke(template);
                SceneObject.Destroy(template);
            },
        };

    private static SceneObject Build(AssetSource source, Func<AssetSource, Transform, SceneObject> build)
    {
        var holder = Holder();
        var template = build(source, holder);
        if (template.Transform.Parent != holder)
        {
            SceneObject.Destroy(template);
            throw new InvalidOperationException($"Template '{source.Location}': its decoder must build it under the given holder.");
        }
        return template;
    }

    private static Transform Holder()
    {
        var state = HostState<State>.Value;
        if (state.Holder == null || state.Holder.IsDestroyed)
        {
            state.Holder = new SceneObject("[AssetTemplates]") { SurvivesSceneChange = true };
            state.Holder.SetActive(false);
        }
        return state.Holder.Transform;
    }

    private sealed class State
    {
        public SceneObject? Holder;
    }
}
