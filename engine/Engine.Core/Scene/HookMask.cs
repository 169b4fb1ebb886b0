namespace Engine.Core.Scene;

/// <summary>Which per-frame hooks a component type overrides, so the host calls only those.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Application = 8,
}
