namespace Engine.Framework.Coroutines;

/// <summary>Yielded by a stepped task to wait real seconds, whatever the time scale. Reusable.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
