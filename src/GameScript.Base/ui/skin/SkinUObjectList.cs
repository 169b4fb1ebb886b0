namespace goskin;

/// <summary>A list node of a view's table, read as objects of type <typeparamref name="T"/>.</summary>
public sealed class SkinUObjectList<T> where T : class
{
    private static readonly object?[] _empty = [];

    private readonly object?[] _objects;
    private readonly int _length;

    public SkinUObjectList(ScriptViewSkin skin, string propName, int predicatedIndex)
    {
        ArgumentNullException.ThrowIfNull(skin);
        _length = 0;
        _objects = skin.GetMultipleProperty(propName, out _length, predicatedIndex) ?? _empty;
        if (_length == 0)
        {
            _objects = _empty;
        }
    }

    public int length => _length;

    public T? this[int index] => GetItem(index);

    /// <summary>The object at <paramref name="index"/> as a <typeparamref name="T"/>, or null when it is something else.</summary>
    public T? GetItem(int index)
    {
        if (index < 0 || index >= _length)
        {
#pragma warning disable CA2201 // Callers index a skin's list as they index an array and catch the array's error type.
            throw new IndexOutOfRangeException($"Index {index} is outside the list of {_length} objects.");
#pragma warning restore CA2201
        }
        return _objects[index] as T;
    }
}
