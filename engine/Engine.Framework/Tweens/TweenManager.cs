using Engine.Core.Diagnostics;
using Engine.Core.Loop;

namespace Engine.Framework.Tweens;

/// <summary>
/// Runs played node trees once per frame in <see cref="FramePhase.Tweens"/>, with the frame's scaled
/// delta (or the unscaled one). A tree played before the tween phase of a frame gets its first
/// update, with zero elapsed time, in that same frame, so its start values show at once.
/// The manager belongs to the running <see cref="GameHost"/>: a new host starts with no tweens.
/// </summary>
public static class TweenManager
{
    // Process-wide so a stale handle never matches a pooled node replayed under a later host.
    private static int _nextPlayId;

    public static bool IsInitialized => HostState<State>.Existing != null;

    public static int PlayingCount => HostState<State>.Existing?.PlayingCount ?? 0;

    /// <summary>Hooks the manager into the running <see cref="GameHost"/>'s frame. Again on the same host it changes nothing.</summary>
    public static void Initialize() => _ = HostState<State>.Value;

    /// <summary>Plays <paramref name="node"/> from its start; a node already playing restarts and its old handle ends.</summary>
    public static TweenHandle Play(TweenNode node, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(node);
        return HostState<State>.Value.Play(node, unscaledTime);
    }

    /// <summary>Stops the tween where it is, without its remaining callbacks. False if the handle's tween is not playing.</summary>
    public static bool Abort(TweenHandle handle) => handle.IsPlaying && HostState<State>.Value.Abort(handle.Node!);

    public static void AbortAll() => HostState<State>.Existing?.AbortAll();

    /// <summary>One host's running trees; built on first use, which hooks it into that host's frame.</summary>
    private sealed class State : IFrameSystem, IDisposable
    {
        private readonly List<TweenNode?> _running = [];
        private readonly List<TweenNode> _releaseAfterUpdate = [];
        private bool _updating;

        public State() => GameHost.Current!.AddSystem(FramePhase.Tweens, this);

        public int PlayingCount
        {
            get
            {
                var count = 0;
                foreach (var node in _running)
                {
                    if (node != null)
                    {
                        count++;
                    }
                }
                return count;
            }
        }

        public TweenHandle Play(TweenNode node, bool unscaledTime)
        {
            if (node.Playing)
            {
                Detach(node);
            }
            node.Reset();
            node.Playing = true;
            node.PlayId = ++_nextPlayId;
            node.PlayFrame = Time.FrameCount;
            node.Unscaled = unscaledTime;
            node.RunIndex = _running.Count;
            _running.Add(node);
            return new TweenHandle(node, node.PlayId);
        }

        public bool Abort(TweenNode node)
        {
            Detach(node);
            // A node may abort itself from one of its callbacks: it is released after the pass.
            if (_updating)
            {
                _releaseAfterUpdate.Add(node);
            }
            else
            {
                node.Release();
            }
            return true;
        }

        public void AbortAll()
        {
            for (var i = 0; i < _running.Count; i++)
            {
                if (_running[i] is { } node)
                {
                    Abort(node);
                }
            }
        }

        /// <summary>The host ends: its trees stop, so their handles stop playing and pooled nodes go back.</summary>
        public void Dispose() => AbortAll();

        public void Step()
        {
            _updating = true;
            try
            {
                // Trees played during this pass get their first update in the next frame.
                var count = _running.Count;
                for (var i = 0; i < count; i++)
                {
                    if (_running[i] is not { } node)
                    {
                        continue;
                    }
                    var dt = node.PlayFrame == Time.FrameCount ? 0f : node.Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
                    float leftover;
                    try
                    {
                        leftover = node.Tick(dt);
                    }
                    catch (Exception e)
                    {
                        Log.Error("Tween " + node.GetType().Name + " failed: " + e);
                        leftover = 0;
                    }
                    if (leftover >= 0 && node.Playing && node.RunIndex == i)
                    {
                        Detach(node);
                        _releaseAfterUpdate.Add(node);
                    }
                }
            }
            finally
            {
                _updating = false;
            }
            foreach (var node in _releaseAfterUpdate)
            {
                node.Release();
            }
            _releaseAfterUpdate.Clear();
            Compact();
        }

        private void Detach(TweenNode node)
        {
            node.Playing = false;
            if (node.RunIndex >= 0 && node.RunIndex < _running.Count && _running[node.RunIndex] == node)
            {
                _running[node.RunIndex] = null;
            }
            node.RunIndex = -1;
        }

        private void Compact()
        {
            var write = 0;
            for (var read = 0; read < _running.Count; read++)
            {
                if (_running[read] is { } node)
                {
                    node.RunIndex = write;
                    _running[write++] = node;
                }
            }
            _running.RemoveRange(write, _running.Count - write);
        }
    }
}
