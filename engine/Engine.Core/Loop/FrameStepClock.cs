namespace Engine.Core.Loop;

/// <summary>
/// A clock that moves by one fixed step per frame (its host calls <see cref="Advance"/> as each frame ends): a scripted
/// run such as a tour sees the same frame times, and so the same scrolling, animations and pictures, however long
/// each frame really took.
/// </summary>
public sealed class FrameStepClock : IClock
{
    private readonly double _step;

    public FrameStepClock(double step = 1.0 / 60.0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(step);
        _step = step;
    }

    public double Now { get; private set; }

    public void Advance() => Now += _step;
}
