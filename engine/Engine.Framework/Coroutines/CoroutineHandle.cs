using System.Collections;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Scene;

namespace Engine.Framework.Coroutines;

/// <summary>
/// A running stepped task: a C# iterator resumed once per frame. It yields <c>null</c> (next frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>, an
/// <see cref="IAsyncOperation"/>, another iterator (run nested, the caller resumes in the frame it
/// ends) or another task's handle (waited on, not owned). Any other value waits one frame.
/// Stopping a task disposes its iterators, nested ones included, so their finally blocks run.
/// </summary>
public sealed class CoroutineHandle
{
    // Resumed this close to a deadline counts as due, so float deltas that sum to the wait do not cost a frame.
    private const double DUE_EPSILON = 1e-6;

    private readonly IEnumerator _root;
    private readonly Component? _owner;
    private List<IEnumerator>? _nested;
    private WaitKind _wait;
    private int _waitFrame;
    private double _waitValue;
    private object? _waitTarget;
    private bool _stepping;

    internal CoroutineHandle(IEnumerator routine, Component? owner)
    {
        _root = routine;
        _owner = owner;
    }

    private enum WaitKind
    {
        None,
        Frame,
        ScaledSeconds,
        RealSeconds,
        Until,
        Operation,
        Task,
    }

    public bool IsRunning { get; private set; } = true;

    public bool IsDone => !IsRunning;

    /// <summary>Stops the task (and the tasks nested in it) where it is; it never resumes.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        _waitTarget = null;
        if (!_stepping)
        {
            DisposeIterators();
        }
    }

    /// <summary>Resumes the task if what it waits for is over. Returns false once the task has ended.</summary>
    internal bool Step()
    {
        if (!IsRunning)
        {
            return false;
        }
        if (_owner != null && (_owner.IsDestroyed || !_owner.SceneObject.ActiveInHierarchy))
        {
            Stop();
            return false;
        }
        if (IsWaiting())
        {
            return true;
        }
        Advance();
        return IsRunning;
    }

    private bool IsWaiting()
    {
        switch (_wait)
        {
            case WaitKind.Frame:
                return Time.FrameCount <= _waitFrame;
            case WaitKind.ScaledSeconds:
                if (Time.FrameCount > _waitFrame)
                {
                    _waitValue -= Time.DeltaTime;
                }
                return _waitValue > DUE_EPSILON;
            case WaitKind.RealSeconds:
                return Time.RealtimeSinceStartupAsDouble < _waitValue - DUE_EPSILON;
            case WaitKind.Until:
                return !((Func<bool>)_waitTarget!)();
            case WaitKind.Operation:
                return !((IAsyncOperation)_waitTarget!).IsDone;
            case WaitKind.Task:
                return ((CoroutineHandle)_waitTarget!).IsRunning;
            default:
                return false;
        }
    }

    private void Advance()
    {
        _stepping = true;
        try
        {
            while (IsRunning)
            {
                var current = _nested is { Count: > 0 } ? _nested[^1] : _root;
                bool moved;
                try
                {
                    moved = current.MoveNext();
                }
                catch (Exception e)
                {
                    Log.Error("Stepped task " + _root.GetType().Name + " failed: " + e);
                    IsRunning = false;
                    break;
                }
                if (!IsRunning)
                {
                    break;
                }
                if (!moved)
                {
                    if (current == _root)
                    {
                        IsRunning = false;
                        break;
                    }
                    _nested!.RemoveAt(_nested.Count - 1);
                    (current as IDisposable)?.Dispose();
                    continue;
                }
                if (!BeginWait(current.Current))
                {
                    break;
                }
            }
        }
        finally
        {
            _stepping = false;
        }
        if (!IsRunning)
        {
            _waitTarget = null;
            DisposeIterators();
        }
    }

    /// <summary>Records what the task waits for; false when it must wait, true to resume at once.</summary>
    private bool BeginWait(object? yielded)
    {
        _wait = WaitKind.None;
        _waitTarget = null;
        _waitFrame = Time.FrameCount;
        switch (yielded)
        {
            case null:
                _wait = WaitKind.Frame;
                return false;
            case WaitForSeconds scaled:
                // Even a zero wait lasts until the next frame.
                _wait = WaitKind.ScaledSeconds;
                _waitValue = Math.Max(scaled.Seconds, 0);
                return false;
            case WaitForSecondsRealtime real:
                _wait = WaitKind.RealSeconds;
                _waitValue = Time.RealtimeSinceStartupAsDouble + Math.Max(real.Seconds, 0);
                return false;
            case WaitUntil until:
                if (until.Condition())
                {
                    return true;
                }
                _wait = WaitKind.Until;
                _waitTarget = until.Condition;
                return false;
            case IAsyncOperation operation:
                if (operation.IsDone)
                {
                    return true;
                }
                _wait = WaitKind.Operation;
                _waitTarget = operation;
                return false;
            case CoroutineHandle other:
                if (other == this)
                {
                    Log.Error("Stepped task " + _root.GetType().Name + " waits for itself; stopped.");
                    IsRunning = false;
                    return false;
                }
                if (!other.IsRunning)
                {
                    return true;
                }
                _wait = WaitKind.Task;
                _waitTarget = other;
                return false;
            case IEnumerator nested:
                (_nested ??= []).Add(nested);
                return true;
            default:
                _wait = WaitKind.Frame;
                return false;
        }
    }

    private void DisposeIterators()
    {
        if (_nested != null)
        {
            for (var i = _nested.Count - 1; i >= 0; i--)
            {
                (_nested[i] as IDisposable)?.Dispose();
            }
            _nested.Clear();
        }
        (_root as IDisposable)?.Dispose();
    }
}
