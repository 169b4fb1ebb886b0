namespace Engine.Core.Loop;

/// <summary>A clock that only moves when told to; the headless host advances it by each step.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A clock cannot run backwards.");
        }
        Now += seconds;
    }
}
