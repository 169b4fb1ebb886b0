using Engine.Core.Scene;

namespace Game.BaseSystem;

/// <summary>What the static tab views read of one authored tab.</summary>
public interface IStaticTabItem
{
    SceneObject? SelectedObject { get; }

    SceneObject? UnselectedObject { get; }

    bool IsLocked { get; }

    bool IsShown { get; }
}
