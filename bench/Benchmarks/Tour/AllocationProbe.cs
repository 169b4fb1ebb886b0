using Game.Desktop.Tour;

namespace Benchmarks.Tour;

/// <summary>Managed bytes the main thread allocates, and gen0 collections, over a settled screen's frames.</summary>
public sealed class AllocationProbe(int frames) : ITourProbe
{
    private long _bytes;
    private int _gen0;

    public int Frames { get; } = frames;

    public List<(string Screen, double BytesPerFrame, int Gen0)> Results { get; } = [];

    public void Begin(TourStep step)
    {
        _gen0 = GC.CollectionCount(0);
        _bytes = GC.GetAllocatedBytesForCurrentThread();
    }

    public void End(TourStep step)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _bytes;
        Results.Add((step.Name, (double)bytes / Frames, GC.CollectionCount(0) - _gen0));
    }
}
