using Engine.Core.Scene;

namespace Game.BaseSystem;

/// <summary>Runs the window manager's per-frame step.</summary>
public sealed class WindowManagerDriver : Component
{
    protected override void OnUpdate() => WindowManager.Update();
}
