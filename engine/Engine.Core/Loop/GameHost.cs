using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine.Core.Diagnostics;
using Engine.Core.Inputs;
using Engine.Core.Platform;
using Engine.Core.Prefs;
using Engine.Core.Scene;

namespace Engine.Core.Loop;

/// <summary>
/// Drives frames. One frame, in this fixed order:
/// <list type="number">
/// <item>Time advances (frame count, scaled and unscaled delta).</item>
/// <item><see cref="FramePhase.Input"/>: backend input pump, main-thread queue drain, input systems.</item>
/// <item><see cref="FramePhase.PointerEvents"/>: UI event delivery.</item>
/// <item><see cref="FramePhase.FixedTick"/>: per due tick, component fixed updates then tick systems.</item>
/// <item><see cref="FramePhase.Singletons"/>: singleton host (singletons, then stepped tasks).</item>
/// <item><see cref="FramePhase.Update"/>: pending component starts, component updates, update systems.</item>
/// <item><see cref="FramePhase.Tweens"/>: tween library.</item>
/// <item><see cref="FramePhase.LateUpdate"/>: component late updates, late systems.</item>
/// <item><see cref="FramePhase.EndOfFrame"/>: deferred destroys, end-of-frame systems.</item>
/// <item><see cref="FramePhase.Render"/>: render systems, then the backend draws; per-frame input flags reset.</item>
/// </list>
/// With a <see cref="ManualClock"/> the host is headless-test friendly: <see cref="Step"/> advances the
/// clock by exactly the given delta and runs one frame.
/// </summary>
public sealed class GameHost : IDisposable
{
    private static readonly int _phaseCount = Enum.GetValues<FramePhase>().Length;
    private static readonly TimeSpan _backgroundPoll = TimeSpan.FromMilliseconds(50);
    private readonly List<IFrameSystem?>[] _systems;
    private readonly int[] _iterating;
    private readonly bool[] _holes;
    private readonly List<IDisposable> _disposableStates = [];
    private object?[] _states = new object?[Math.Max(16, HostStateSlots.Count)];
    private double _lastFrameTime;
    private double _fixedAccumulator;
    private bool _quitRequested;
    private bool _disposed;
    private bool _statesDisposed;

    public GameHost(IPlatformBackend? backend = null, IClock? clock = null)
    {
        Current?.Dispose();
        Clock = clock ?? new ManualClock();
        Backend = backend ?? new HeadlessBackend();
        MaximumDeltaTime = Clock is ManualClock ? float.MaxValue : 1f / 3f;
        _systems = new List<IFrameSystem?>[_phaseCount];
        _iterating = new int[_phaseCount];
        _holes = new bool[_phaseCount];
        for (var i = 0; i < _phaseCount; i++)
        {
            _systems[i] = [];
        }
        Current = this;
        Application.QuitRequested += () => _quitRequested = true;
        _lastFrameTime = Clock.Now;
        Backend.Initialize(this);
    }

    /// <summary>The host running now; set by the constructor.</summary>
    public static GameHost? Current { get; private set; }

    public IClock Clock { get; }

    public IPlatformBackend Backend { get; }

    /// <summary>Work from background threads, run at the start of the next frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Longest unscaled delta of one frame; a stall longer than this is not replayed.</summary>
    public float MaximumDeltaTime { get; set; }

    public bool QuitRequested => _quitRequested;

    public bool IsDisposed => _disposed;

    /// <summary>Raised at the very end of each frame.</summary>
    public event Action? FrameEnded;

    public void AddSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Add(system);

    public void RemoveSystem(FramePhase phase, IFrameSystem system)
    {
        var list = _systems[(int)phase];
        var i = list.IndexOf(system);
        if (i < 0)
        {
            return;
        }
        if (_iterating[(int)phase] > 0)
        {
            list[i] = null;
            _holes[(int)phase] = true;
        }
        else
        {
            list.RemoveAt(i);
        }
    }

    /// <summary>Advances a manual clock by <paramref name="dt"/> seconds and runs one frame.</summary>
    public void Step(float dt = 1f / 60f)
    {
        if (Clock is not ManualClock manual)
        {
            throw new InvalidOperationException("Step needs a host built with a ManualClock; a real clock advances by itself.");
        }
        manual.Advance(dt);
        RunFrame();
    }

    public void RunFrames(int frames, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(dt);
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float dt = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step(dt);
        }
        return condition();
    }

    /// <summary>Runs frames with the real clock until the window closes or the application quits.</summary>
    public void Run()
    {
        RunPaced(int.MaxValue);
        Shutdown();
    }

    /// <summary>
    /// Runs up to <paramref name="frames"/> frames with the real clock, paced to <see cref="Application.TargetFrameRate"/>
    /// as <see cref="Run"/> paces them, and returns how many ran; ends early when the window closes or the application
    /// quits. <paramref name="beforeFrame"/> gets each frame's number, from 1, just before the frame runs.
    /// </summary>
    public int RunPaced(int frames, Action<int>? beforeFrame = null)
    {
        var pace = Stopwatch.StartNew();
        // Frames start on a fixed schedule rather than a frame time after the last one began: a sleep wakes on
        // whole milliseconds, and timing each frame from its own start let that rounding add up to a faster rate.
        var nextFrameAt = 0.0;
        var ran = 0;
        while (ran < frames && !_quitRequested && !Backend.CloseRequested)
        {
            if (!Application.IsFocused && !Application.RunInBackground)
            {
                Backend.PollInput();
                FramePacer.Wait(_backgroundPoll);
                _lastFrameTime = Clock.Now;
                nextFrameAt = pace.Elapsed.TotalSeconds;
                continue;
            }
            beforeFrame?.Invoke(++ran);
            RunFrame();
            var target = Application.TargetFrameRate;
            var now = pace.Elapsed.TotalSeconds;
            if (target <= 0)
            {
                nextFrameAt = now;
                continue;
            }
            // A frame that ran late moves the schedule instead of being made up for with a burst of quick frames.
            nextFrameAt = Math.Max(nextFrameAt + 1.0 / target, now);
            var remaining = nextFrameAt - now;
            if (remaining > 0.001)
            {
                FramePacer.Wait(TimeSpan.FromSeconds(remaining));
            }
        }
        return ran;
    }

    /// <summary>Runs one frame at the clock's current time.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var now = Clock.Now;
        var unscaled = (float)Math.Min(now - _lastFrameTime, MaximumDeltaTime);
        _lastFrameTime = now;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.DeltaTime = unscaled * Time.TimeScale;
        Time.GameTime += Time.DeltaTime;

        Backend.PollInput();
        MainThread.Drain();
        RunSystems(FramePhase.Input);
        RunSystems(FramePhase.PointerEvents);

        _fixedAccumulator += Time.DeltaTime;
        var fixedStep = Time.FixedDeltaTime;
        if (fixedStep > 0)
        {
            while (_fixedAccumulator >= fixedStep)
            {
                _fixedAccumulator -= fixedStep;
                World.FixedUpdates.ForEach(static c => c.OnFixedUpdate(), nameof(Component.OnFixedUpdate));
                RunSystems(FramePhase.FixedTick);
            }
        }

        RunSystems(FramePhase.Singletons);
        World.RunPendingStarts();
        World.Updates.ForEach(static c => c.OnUpdate(), nameof(Component.OnUpdate));
        RunSystems(FramePhase.Update);
        RunSystems(FramePhase.Tweens);
        World.LateUpdates.ForEach(static c => c.OnLateUpdate(), nameof(Component.OnLateUpdate));
        RunSystems(FramePhase.LateUpdate);
        World.ProcessDestroys();
        RunSystems(FramePhase.EndOfFrame);
        RunSystems(FramePhase.Render);
        Backend.Render();
        Input.EndFrame();
        FrameEnded?.Invoke();
    }

    public void NotifyFocus(bool focused)
    {
        if (Application.IsFocused == focused)
        {
            return;
        }
        World.AppListeners.ForEach(c => c.OnApplicationFocus(focused), nameof(Component.OnApplicationFocus));
        Application.RaiseFocus(focused);
    }

    public void NotifyPause(bool paused)
    {
        if (Application.IsPaused == paused)
        {
            return;
        }
        World.AppListeners.ForEach(c => c.OnApplicationPause(paused), nameof(Component.OnApplicationPause));
        Application.RaisePause(paused);
    }

    /// <summary>
    /// Ends the application: quit hooks of components, then the quitting event, then preferences are
    /// saved and every object is destroyed.
    /// </summary>
    public void Shutdown()
    {
        if (_disposed)
        {
            return;
        }
        World.AppListeners.ForEach(static c => c.OnApplicationQuit(), nameof(Component.OnApplicationQuit));
        Application.RaiseQuitting();
        try
        {
            Preferences.Save();
        }
        catch (IOException e)
        {
            Log.Error($"Saving preferences failed: {e.Message}");
        }
        Dispose();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var root in World.Roots.ToArray())
        {
            World.DestroyNow(root);
        }
        DisposeStates();
        Backend.Dispose();
        if (Current == this)
        {
            Current = null;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal T GetState<T>(int slot) where T : class, new()
    {
        var states = _states;
        // A slot only ever holds its own type, so the stored object needs no type check.
        return (uint)slot < (uint)states.Length && states[slot] is { } existing ? Unsafe.As<T>(existing) : CreateState<T>(slot);
    }

    private T CreateState<T>(int slot) where T : class, new()
    {
        if (slot >= _states.Length)
        {
            Array.Resize(ref _states, Math.Max(slot + 1, _states.Length * 2));
        }
        // The world's teardown and the states' disposal may still reach a facade; once the states are gone, nothing new is made.
        ObjectDisposedException.ThrowIf(_statesDisposed, this);
        var created = new T();
        _states[slot] = created;
        if (created is IDisposable disposable)
        {
            _disposableStates.Add(disposable);
        }
        return created;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal T? PeekState<T>(int slot) where T : class
    {
        var states = _states;
        return (uint)slot < (uint)states.Length ? Unsafe.As<T>(states[slot]) : null;
    }

    private void DisposeStates()
    {
        // Newest first; a state first reached by another's disposal (a destroy hook using a facade) is disposed too.
        while (_disposableStates.Count > 0)
        {
            var state = _disposableStates[^1];
            _disposableStates.RemoveAt(_disposableStates.Count - 1);
            try
            {
                state.Dispose();
            }
            catch (Exception e)
            {
                Log.Error($"Disposing {state.GetType().Name} failed: {e}");
            }
        }
        _statesDisposed = true;
        Array.Clear(_states);
    }

    private void RunSystems(FramePhase phase)
    {
        var p = (int)phase;
        var list = _systems[p];
        if (list.Count == 0)
        {
            return;
        }
        _iterating[p]++;
        try
        {
            var count = list.Count;
            for (var i = 0; i < count; i++)
            {
                var system = list[i];
                if (system == null)
                {
                    continue;
                }
                try
                {
                    system.Step();
                }
                catch (Exception e)
                {
                    Log.Error($"{system.GetType().Name} failed in {phase}: {e}");
                }
            }
        }
        finally
        {
            _iterating[p]--;
        }
        if (_holes[p] && _iterating[p] == 0)
        {
            list.RemoveAll(static s => s == null);
            _holes[p] = false;
        }
    }
}
