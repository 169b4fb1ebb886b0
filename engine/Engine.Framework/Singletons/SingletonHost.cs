using System.Collections;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Framework.Coroutines;

namespace Engine.Framework.Singletons;

/// <summary>
/// Owns the singletons and the stepped tasks. Each frame, in <see cref="FramePhase.Singletons"/>:
/// the singletons' update hooks (higher priority first, equal priorities in creation order), then
/// every running stepped task once (in start order). Singletons are destroyed, in reverse update
/// order, when the application quits. The host belongs to the running <see cref="GameHost"/>: when
/// that host ends, its singletons are destroyed and its tasks stopped, and a new host starts empty.
/// </summary>
public static class SingletonHost
{
    public static bool IsInitialized => HostState<State>.Existing != null;

    public static int SingletonCount => HostState<State>.Existing?.SingletonCount ?? 0;

    public static int RunningTaskCount => HostState<State>.Existing?.RunningTaskCount ?? 0;

    /// <summary>Hooks the host into the running <see cref="GameHost"/>'s frame. Again on the same host it changes nothing.</summary>
    public static void Initialize() => _ = HostState<State>.Value;

    /// <summary>Creates <typeparamref name="T"/>, calls its create hook and updates it every frame from the next one.</summary>
    public static T CreateSingleton<T>(int priority = 0, object? createParam = null) where T : class, ISingleton, new() =>
        HostState<State>.Value.CreateSingleton<T>(priority, createParam);

    public static T? GetSingleton<T>() where T : class, ISingleton => HostState<State>.Existing?.GetSingleton(typeof(T)) as T;

    public static bool Contains<T>() where T : class, ISingleton => HostState<State>.Existing?.GetSingleton(typeof(T)) != null;

    /// <summary>Calls the destroy hook and forgets the singleton; false if it did not exist.</summary>
    public static bool DestroySingleton<T>() where T : class, ISingleton => HostState<State>.Existing?.DestroySingleton(typeof(T)) == true;

    /// <summary>Destroys every singleton, in reverse update order.</summary>
    public static void DestroyAll() => HostState<State>.Existing?.DestroyAll();

    /// <summary>Starts a stepped task: it runs at once up to its first wait, then once per frame.</summary>
    public static CoroutineHandle StartCoroutine(IEnumerator routine) => Start(routine, null);

    /// <summary>Starts a stepped task that also stops when <paramref name="owner"/>'s object is destroyed or inactive.</summary>
    public static CoroutineHandle StartCoroutine(IEnumerator routine, Component owner) =>
        Start(routine, owner ?? throw new ArgumentNullException(nameof(owner)));

    /// <summary>Stops the task and the tasks nested in it; a finished or absent handle is ignored.</summary>
    public static void StopCoroutine(CoroutineHandle? handle) => handle?.Stop();

    public static void StopAllCoroutines() => HostState<State>.Existing?.StopAllCoroutines();

    private static CoroutineHandle Start(IEnumerator routine, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return HostState<State>.Value.Start(routine, owner);
    }

    /// <summary>One host's singletons and tasks; built on first use, which hooks it into that host's frame.</summary>
    private sealed class State : IFrameSystem, IDisposable
    {
        private readonly List<Entry> _singletons = [];
        private readonly List<Entry> _created = [];
        private readonly List<CoroutineHandle?> _tasks = [];
        private readonly Action _onQuitting;
        private bool _updating;
        private bool _tasksEnded;

        public State()
        {
            _onQuitting = DestroyAll;
            GameHost.Current!.AddSystem(FramePhase.Singletons, this);
            Application.Quitting += _onQuitting;
        }

        public int SingletonCount => _singletons.Count + _created.Count;

        public int RunningTaskCount
        {
            get
            {
                var count = 0;
                foreach (var task in _tasks)
                {
                    if (task is { IsRunning: true })
                    {
                        count++;
                    }
                }
                return count;
            }
        }

        public T CreateSingleton<T>(int priority, object? createParam) where T : class, ISingleton, new()
        {
            if (IndexOf(typeof(T)) >= 0)
            {
                throw new InvalidOperationException("Singleton " + typeof(T).Name + " is already created.");
            }
            var singleton = new T();
            var entry = new Entry(singleton, priority);
            // While the update pass runs, new singletons wait so the pass never sees the list move.
            if (_updating)
            {
                _created.Add(entry);
            }
            else
            {
                Insert(entry);
            }
            try
            {
                singleton.OnCreate(createParam);
            }
            catch
            {
                entry.Destroyed = true;
                (singleton as ISingletonInstance)?.Release();
                _singletons.Remove(entry);
                _created.Remove(entry);
                throw;
            }
            return singleton;
        }

        public ISingleton? GetSingleton(Type type)
        {
            var index = IndexOf(type);
            return index >= 0 ? Find(index).Singleton : null;
        }

        public bool DestroySingleton(Type type)
        {
            var index = IndexOf(type);
            if (index < 0)
            {
                return false;
            }
            var entry = Find(index);
            entry.Destroyed = true;
            if (!_updating)
            {
                Remove(index);
            }
            Destroy(entry);
            return true;
        }

        public void DestroyAll()
        {
            for (var i = _singletons.Count + _created.Count - 1; i >= 0; i--)
            {
                var entry = Find(i);
                if (!entry.Destroyed)
                {
                    entry.Destroyed = true;
                    Destroy(entry);
                }
            }
            if (!_updating)
            {
                _singletons.Clear();
                _created.Clear();
            }
        }

        public void StopAllCoroutines()
        {
            foreach (var task in _tasks)
            {
                task?.Stop();
            }
        }

        public CoroutineHandle Start(IEnumerator routine, Component? owner)
        {
            var task = new CoroutineHandle(routine, owner);
            _tasks.Add(task);
            if (!task.Step())
            {
                _tasksEnded = true;
            }
            return task;
        }

        public void Step()
        {
            UpdateSingletons();
            StepTasks();
        }

        public void Dispose()
        {
            Application.Quitting -= _onQuitting;
            DestroyAll();
            StopAllCoroutines();
            _tasks.Clear();
        }

        private void Insert(Entry entry)
        {
            var index = _singletons.FindIndex(e => e.Priority < entry.Priority);
            _singletons.Insert(index < 0 ? _singletons.Count : index, entry);
        }

        private int IndexOf(Type type)
        {
            for (var i = 0; i < _singletons.Count + _created.Count; i++)
            {
                var entry = Find(i);
                if (!entry.Destroyed && entry.Singleton.GetType() == type)
                {
                    return i;
                }
            }
            return -1;
        }

        /// <summary>Index over the sorted list followed by the ones created during the current update pass.</summary>
        private Entry Find(int index) => index < _singletons.Count ? _singletons[index] : _created[index - _singletons.Count];

        private void Remove(int index)
        {
            if (index < _singletons.Count)
            {
                _singletons.RemoveAt(index);
            }
            else
            {
                _created.RemoveAt(index - _singletons.Count);
            }
        }

        private static void Destroy(Entry entry)
        {
            try
            {
                entry.Singleton.OnDestroy();
            }
            catch (Exception e)
            {
                Log.Error("Singleton " + entry.Singleton.GetType().Name + " destroy failed: " + e);
            }
            (entry.Singleton as ISingletonInstance)?.Release();
        }

        private void UpdateSingletons()
        {
            _updating = true;
            try
            {
                for (var i = 0; i < _singletons.Count; i++)
                {
                    var entry = _singletons[i];
                    if (entry.Destroyed || entry.Frame == Time.FrameCount)
                    {
                        continue;
                    }
                    try
                    {
                        entry.Singleton.OnUpdate();
                    }
                    catch (Exception e)
                    {
                        Log.Error("Singleton " + entry.Singleton.GetType().Name + " update failed: " + e);
                    }
                }
            }
            finally
            {
                _updating = false;
            }
            _singletons.RemoveAll(static e => e.Destroyed);
            foreach (var entry in _created)
            {
                if (!entry.Destroyed)
                {
                    Insert(entry);
                }
            }
            _created.Clear();
        }

        private void StepTasks()
        {
            // Tasks started during this pass have run their first step already.
            var count = _tasks.Count;
            for (var i = 0; i < count; i++)
            {
                var task = _tasks[i];
                if (task != null && !task.Step())
                {
                    _tasksEnded = true;
                }
            }
            if (_tasksEnded)
            {
                _tasksEnded = false;
                _tasks.RemoveAll(static t => t == null || !t.IsRunning);
            }
        }
    }

    private sealed class Entry(ISingleton singleton, int priority)
    {
        public ISingleton Singleton { get; } = singleton;

        public int Priority { get; } = priority;

        /// <summary>The frame of creation: a singleton is first updated in the frame after.</summary>
        public int Frame { get; } = Time.FrameCount;

        public bool Destroyed { get; set; }
    }
}
