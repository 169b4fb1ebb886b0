/// <summary>Keeps released objects of one type for reuse, oldest first.</summary>
public sealed class CommonObjectPool<T> : IDisposable where T : new()
{
    private readonly Queue<T> _pool = new();

    public int Count => _pool.Count;

    /// <summary>The oldest free object, or a new one when none is free.</summary>
    public T GetFree() => _pool.TryDequeue(out var obj) ? obj : new T();

    /// <summary>Makes <paramref name="obj"/> free again; releasing it twice is not detected.</summary>
    public void Recycle(T obj) => _pool.Enqueue(obj);

    public void Dispose() => _pool.Clear();
}
