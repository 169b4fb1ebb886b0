using Engine.Core.Mathematics;

namespace Engine.Core.Graphics;

/// <summary>
/// The frame's drawing, in painter's order, built by the UI layer and consumed by a renderer.
/// Reused every frame: <see cref="Clear"/> keeps the storage, so steady frames allocate nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, Count);

    public ref DrawCommand this[int index] => ref _commands[index];

    public void Clear()
    {
        // Drop object references so released textures and strings can be collected.
        Array.Clear(_commands, 0, Count);
        Count = 0;
    }

    public ref DrawCommand Add(DrawCommandKind kind)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }
        ref var cmd = ref _commands[Count++];
        cmd = default;
        cmd.Kind = kind;
        cmd.Color = Color.White;
        cmd.Uv = new Rect(0, 0, 1, 1);
        cmd.BorderScale = 1f;
        return ref cmd;
    }

    /// <summary>Drops the commands from <paramref name="count"/> on.</summary>
    public void Truncate(int count)
    {
        if ((uint)count > (uint)Count)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"The list holds {Count} commands.");
        }
        Array.Clear(_commands, count, Count - count);
        Count = count;
    }

    /// <summary>Copies every command of <paramref name="source"/> over the commands from <paramref name="index"/> on.</summary>
    public void Overwrite(int index, DrawList source)
    {
        if (index < 0 || index + source.Count > Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{source.Count} commands do not fit in {Count} from there.");
        }
        Array.Copy(source._commands, 0, _commands, index, source.Count);
    }

    /// <summary>Appends a copy of every command of <paramref name="other"/>.</summary>
    public void AddRange(DrawList other)
    {
        var needed = Count + other.Count;
        if (needed > _commands.Length)
        {
            Array.Resize(ref _commands, Math.Max(needed, _commands.Length * 2));
        }
        Array.Copy(other._commands, 0, _commands, Count, other.Count);
        Count = needed;
    }

    public void PushClip(Rect clip) => Add(DrawCommandKind.PushClip).Clip = clip;

    public void PopClip() => Add(DrawCommandKind.PopClip);
}
