namespace Engine.Core.Platform;

/// <summary>
/// The system clipboard's text. A backend with a real clipboard plugs it in with <see cref="Attach"/>;
/// until then (headless) the text is kept in memory.
/// </summary>
public static class Clipboard
{
    private static string _memory = "";
    private static Func<string>? _read;
    private static Action<string>? _write;

    public static string Text
    {
        get => _read != null ? _read() : _memory;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (_write != null)
            {
                _write(value);
            }
            else
            {
                _memory = value;
            }
        }
    }

    /// <summary>Routes the clipboard to a backend's system clipboard.</summary>
    public static void Attach(Func<string> read, Action<string> write)
    {
        _read = read;
        _write = write;
    }

    /// <summary>Back to the in-memory text, e.g. when the backend's window closes.</summary>
    public static void Detach()
    {
        _read = null;
        _write = null;
    }
}
