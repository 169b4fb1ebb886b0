using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core.Diagnostics;

namespace Engine.Raylib.Platform;

/// <summary>
/// Mouse button presses and releases in the order they arrived, taken from the button callback of the windowing
/// layer inside raylib. Raylib itself keeps only each button's state at the end of its event poll, so a press
/// released before the poll ended (a touchpad tap, a quick click) leaves no trace there. The callback is reached
/// through the library's full symbol table, which the Linux build ships; elsewhere buttons are polled per frame.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const string LIBRARY = "libraylib.so";
    private const int BUTTONS = 3;
    private const int CAPACITY = 64;

    // Filled by the callback, inside raylib's event poll on the main thread; emptied by the next input poll.
    private static readonly (int Button, bool Pressed)[] _events = new (int, bool)[CAPACITY];
    private static int _count;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibCallback;

    /// <summary>True once the callback of the open window reports here.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Hooks the button callback of the window just opened; logs why when it cannot.</summary>
    public static void Install()
    {
        Installed = false;
        if (!OperatingSystem.IsLinux())
        {
            Log.Info("Mouse buttons are read once per frame: a press released within one frame is not seen on this platform.");
            return;
        }
        if (TryInstall() is { } reason)
        {
            Log.Warning($"Mouse buttons are read once per frame, so a press released within one frame is not seen: {reason}");
        }
    }

    /// <summary>Hands the presses and releases since the last call, in order, to the buttons they belong to.</summary>
    public static void DrainInto(ButtonTransitions[] buttons)
    {
        for (var i = 0; i < _count; i++)
        {
            var (button, pressed) = _events[i];
            buttons[button].Add(pressed);
        }
        _count = 0;
    }

    private static string? TryInstall()
    {
        string? path = null;
        foreach (ProcessModule module in Process.GetCurrentProcess().Modules)
        {
            if (module.ModuleName == LIBRARY)
            {
                path = module.FileName;
                break;
            }
        }
        if (path == null)
        {
            return LIBRARY + " is not loaded.";
        }
        var symbols = ElfSymbols.Find(path, "InitWindow", "GetWindowHandle", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        if (symbols.Count < 4)
        {
            return $"{path} does not list the window functions.";
        }
        var library = NativeLibrary.Load(path);
        var loadBase = NativeLibrary.GetExport(library, "InitWindow") - (nint)symbols["InitWindow"];
        // A second export must sit where the table says, or the file read is not the library in memory.
        if (NativeLibrary.GetExport(library, "GetWindowHandle") != loadBase + (nint)symbols["GetWindowHandle"])
        {
            return $"{path} does not match the library loaded.";
        }
        var currentWindow = (delegate* unmanaged[Cdecl]<IntPtr>)(loadBase + (nint)symbols["glfwGetCurrentContext"]);
        var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)
            (loadBase + (nint)symbols["glfwSetMouseButtonCallback"]);
        var window = currentWindow();
        if (window == IntPtr.Zero)
        {
            return "no window is open.";
        }
        _count = 0;
        _raylibCallback = setCallback(window, &OnButton);
        if (_raylibCallback == null)
        {
            return "raylib had no button callback to pass the buttons on to.";
        }
        Installed = true;
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Action 1 is a press, 0 a release; more than a frame's worth of clicks is not kept.
        if ((uint)button < BUTTONS && action is 0 or 1 && _count < CAPACITY)
        {
            _events[_count++] = (button, action == 1);
        }
        _raylibCallback(window, button, action, mods);
    }
}
