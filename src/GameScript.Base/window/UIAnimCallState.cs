namespace Game.BaseSystem;

/// <summary>One pending end call of a played animation.</summary>
public sealed class UIAnimCallState
{
    /// <summary>Seconds elapsed since registration.</summary>
    public float time;

    public float duration;

    public Action? endCall;
}
