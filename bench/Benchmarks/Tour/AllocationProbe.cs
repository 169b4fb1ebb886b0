using Engine.Core.Loop;
using Game.Desktop.Tour;

namespace Benchmarks.Tour;

/// <summary>
/// Managed bytes the main thread allocates over a settled screen's frames, split by frame phase so an
/// allocating screen points at its culprit, and the gen0 collections meanwhile.
/// </summary>
public sealed class AllocationProbe(int frames) : ITourProbe
{
    private static readonly FramePhase[] _phases = Enum.GetValues<FramePhase>();
    // One slot per phase (its systems and the hooks run just before them), then the backend's draw and frame end.
    private readonly long[] _bytes = new long[_phases.Length + 1];
    private long _last;
    private int _gen0;
    private bool _measuring;
    private bool _installed;

    public int Frames { get; } = frames;

    public List<ScreenAllocations> Results { get; } = [];

    public void Begin(TourStep step)
    {
        if (!_installed)
        {
            Install(GameHost.Current ?? throw new InvalidOperationException("The tour runs without a host."));
        }
        Array.Clear(_bytes);
        _gen0 = GC.CollectionCount(0);
        _measuring = true;
        _last = GC.GetAllocatedBytesForCurrentThread();
    }

    public void End(TourStep step)
    {
        // The tour steps in the input phase, before that phase's marker.
        Mark((int)FramePhase.Input);
        _measuring = false;
        var phases = new List<(string Phase, double BytesPerFrame)>();
        for (var i = 0; i < _bytes.Length; i++)
        {
            if (_bytes[i] != 0)
            {
                phases.Add((i < _phases.Length ? _phases[i].ToString() : "Draw", (double)_bytes[i] / Frames));
            }
        }
        Results.Add(new ScreenAllocations(step.Name, (double)_bytes.Sum() / Frames, GC.CollectionCount(0) - _gen0, phases));
    }

    private void Install(GameHost host)
    {
        _installed = true;
        foreach (var phase in _phases)
        {
            host.AddSystem(phase, new PhaseMarker(this, (int)phase));
        }
        host.FrameEnded += () => Mark(_phases.Length);
    }

    private void Mark(int slot)
    {
        var now = GC.GetAllocatedBytesForCurrentThread();
        if (_measuring)
        {
            _bytes[slot] += now - _last;
        }
        _last = now;
    }

    /// <summary>Runs after the systems already in its phase, so it closes that phase's share of the frame.</summary>
    private sealed class PhaseMarker(AllocationProbe probe, int slot) : IFrameSystem
    {
        public void Step() => probe.Mark(slot);
    }
}

/// <summary>One screen's figures: bytes per frame in all, and the phases that allocated.</summary>
public sealed record ScreenAllocations(string Screen, double BytesPerFrame, int Gen0Collections, List<(string Phase, double BytesPerFrame)> Phases);
