namespace Engine.Core.Loop;

/// <summary>Source of real (wall) time for the frame loop. Tests inject a manual clock.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}
