namespace Engine.Core.Loop;

/// <summary>
/// Time that moves one fixed step per frame of the running host, whatever the wall clock does: a scripted run
/// (a tour taking pictures) then sees the same times in the same frames on every run, on any machine.
/// </summary>
public sealed class FrameStepClock : IClock
{
    private readonly double _step;

    public FrameStepClock(double step = 1.0 / 60)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(step);
        _step = step;
    }

    public double Now => Time.FrameCount * _step;
}
