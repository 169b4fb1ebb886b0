namespace Engine.Framework.Coroutines;

/// <summary>
/// Yielded by a stepped task to wait scaled seconds (they do not pass while the time scale is 0).
/// Holds no state of the wait, so one instance can be cached and yielded again and again.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
