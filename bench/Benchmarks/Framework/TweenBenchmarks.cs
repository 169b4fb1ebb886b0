/*
 * Measures the tween system under constant restarting against a hand-written lerp on the same
 * transforms. TweenFrame steps the host once and then replays whatever has stopped; Replay picks a
 * kept tree or builds a new one. Setup runs the same TweenFrame to warm up.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Framework.Tweens;
using Engine.Framework.Tweens.Nodes;

namespace Benchmarks.Framework;

/// <summary>
/// A frame of 100 scale tweens that restart as soon as they end, against lerping the same scales by
/// hand. Replayed trees are either kept by the caller or rebuilt from the node pool on every replay.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int TWEENS = 100;
    private const float DURATION = 0.1f;
    private const float DT = 1f / 60f;
    private readonly Transform[] _targets = new Transform[TWEENS];
    private readonly SequenceNode[] _kept = new SequenceNode[TWEENS];
    private readonly TweenHandle[] _handles = new TweenHandle[TWEENS];
    private readonly float[] _elapsed = new float[TWEENS];
    private GameHost _host = null!;

    [Params(false, true)]
    public bool RebuildFromPool { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new GameHost();
        TweenManager.Initialize();
        for (var i = 0; i < TWEENS; i++)
        {
            _targets[i] = new SceneObject("t" + i).Transform;
            // A 0.05 s delay and a 0.1 s scale make about nine frames of DT per replay. The trees
            // are built for both parameter values, but played only when RebuildFromPool is false.
            _kept[i] = new SequenceNode(new DelayNode(DURATION / 2), new ScaleNode(_targets[i], Vector3.Zero, Vector3.One, DURATION, Ease.OutBack));
            _handles[i] = Replay(i);
        }
        // Warm the pool and the lists.
        for (var frame = 0; frame < 30; frame++)
        {
            // Thirty frames are 0.5 s, enough for each tween to finish and replay about three
            // times.
            TweenFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public Vector3 PlainLerp()
    {
        for (var i = 0; i < TWEENS; i++)
        {
            _elapsed[i] += DT;
            if (_elapsed[i] >= DURATION)
            {
                // Restarting from zero drops the overshoot and keeps the ratio passed to Evaluate
                // below 1.
                _elapsed[i] = 0;
            }
            _targets[i].LocalScale = Vector3.Lerp(Vector3.Zero, Vector3.One, Easing.Evaluate(Ease.OutBack, _elapsed[i] / DURATION));
        }
        return _targets[0].LocalScale;
    }

    [Benchmark]
    public Vector3 TweenFrame()
    {
        _host.Step(DT);
        for (var i = 0; i < TWEENS; i++)
        {
            // Checked after the step, so a tween that ended in this frame is replayed before the
            // next one. A kept tree is thus handed to Play again only once its handle has stopped.
            if (!_handles[i].IsPlaying)
            {
                _handles[i] = Replay(i);
            }
        }
        return _targets[0].LocalScale;
    }

    private TweenHandle Replay(int i) => TweenManager.Play(RebuildFromPool
        ? Tween.Sequence(Tween.Delay(DURATION / 2), Tween.Scale(_targets[i], Vector3.Zero, Vector3.One, DURATION, Ease.OutBack))
        : _kept[i]);
}
