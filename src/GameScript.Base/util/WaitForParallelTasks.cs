using System.Collections;
using Engine.Framework.Coroutines;
using Engine.Framework.Singletons;

namespace Game.BaseSystem.Utils;

/// <summary>
/// Runs a batch of stepped tasks side by side on the singleton host and reports the share that has
/// finished, updated once per frame by a watcher task. Reusable through <see cref="Reset"/>.
/// </summary>
public sealed class WaitForParallelTasks : IDisposable
{
    private readonly List<CoroutineHandle> _runningTasks;
    private List<IEnumerator>? _enumerators;
    private int _totalCount;
    private int _completeCount;
    private float _progress;
    private CoroutineHandle? _waitTask;

    public WaitForParallelTasks(List<IEnumerator>? enumerators)
    {
        _runningTasks = [];
        Reset(enumerators);
    }

    public float Progress => _progress;

    /// <summary>Stops the current batch where it is and starts <paramref name="enumerators"/>.</summary>
    public void Reset(List<IEnumerator>? enumerators)
    {
        ClearTasks();
        _enumerators = enumerators;
        _completeCount = 0;
        if (enumerators == null || enumerators.Count == 0)
        {
            _totalCount = 0;
            _progress = 1;
            return;
        }
        _totalCount = enumerators.Count;
        _progress = 0;
        _waitTask = SingletonHost.StartCoroutine(CoWatch());
        foreach (var enumerator in enumerators)
        {
            _runningTasks.Add(SingletonHost.StartCoroutine(CoRun(enumerator)));
        }
    }

    public void Dispose() => ClearTasks();

    public void ClearTasks()
    {
        if (_waitTask != null)
        {
            SingletonHost.StopCoroutine(_waitTask);
            _waitTask = null;
        }
        foreach (var task in _runningTasks)
        {
            SingletonHost.StopCoroutine(task);
        }
        _runningTasks.Clear();
    }

    private IEnumerator CoRun(IEnumerator enumerator)
    {
        yield return enumerator;
        _completeCount++;
    }

    private IEnumerator CoWatch()
    {
        while (true)
        {
            if (_completeCount >= _totalCount)
            {
                _progress = 1;
                ClearTasks();
                yield break;
            }
            _progress = (float)_completeCount / _totalCount;
            yield return null;
        }
    }
}
