namespace Engine.Core.Loop;

/// <summary>
/// The fixed order of one frame. Systems from other assemblies plug into a phase; component hooks
/// run in their own phases between them.
/// </summary>
public enum FramePhase
{
    /// <summary>Backend input pump and main-thread queue.</summary>
    Input = 0,

    /// <summary>Pointer raycasts and UI event delivery.</summary>
    PointerEvents = 1,

    /// <summary>Fixed-rate ticks (zero or more per frame) run right before this phase's systems.</summary>
    FixedTick = 2,

    /// <summary>Singleton host: singletons, then stepped tasks.</summary>
    Singletons = 3,

    /// <summary>Component start (pending) then update hooks; systems here run after them.</summary>
    Update = 4,

    /// <summary>Tween library.</summary>
    Tweens = 5,

    /// <summary>Component late-update hooks; systems here run after them.</summary>
    LateUpdate = 6,

    /// <summary>Deferred destroys are processed, then systems of this phase run.</summary>
    EndOfFrame = 7,

    /// <summary>Drawing.</summary>
    Render = 8,
}
