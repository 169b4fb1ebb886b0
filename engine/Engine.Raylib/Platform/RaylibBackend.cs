using Engine.Core.Audio;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Raylib.Audio;
using Engine.Raylib.Fonts;
using Engine.Raylib.Graphics;
using Engine.UI.Texts;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib.Platform;

/// <summary>
/// The desktop platform: a raylib window, its renderer, input, audio, and the screen size and
/// safe area fed to the engine. Screen size is the window's pixel size; canvas scalers fit the
/// 640x1136 design into it. Construct only after <see cref="DisplayProbe.IsAvailable"/> said yes.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend
{
    private readonly RaylibBackendOptions _options;
    private readonly RaylibInput _input;
    private GameHost? _host;
    private Prefetch<RaylibAudio>? _audioOpening;
    private RaylibAudio? _audio;
    private string? _screenshotPath;
    private bool _windowOpen;
    private bool _focused = true;
    private bool _minimized;

    public RaylibBackend(RaylibBackendOptions options)
    {
        if (!DisplayProbe.IsAvailable(out var reason))
        {
            throw new InvalidOperationException($"Cannot open a window: {reason}.");
        }
        _options = options;
        _input = new RaylibInput(options.EmulateTouch);
        // Finding and reading the font (a font-config query, tens of megabytes of file), rasterising the first glyphs
        // and opening the audio device need no window, so they run while it opens; only the glyph textures wait for it.
        var font = Prefetch<FontSource>.Start(() =>
        {
            var source = FontSource.Locate(options.FontPath);
            source.PrepareGlyphs(options.FirstScreenText?.Invoke());
            return source;
        });
        _audioOpening = options.NoAudio ? null : Prefetch<RaylibAudio>.Start(RaylibAudio.Open);
        try
        {
            OpenWindow();
        }
        catch (InvalidOperationException)
        {
            _audioOpening?.Value.Dispose();
            throw;
        }
        Fonts = FontAtlas.Load(font.Value);
        Log.Info($"Font: {Fonts.Name}");
        Renderer = new RaylibRenderer(Fonts);
    }

    public string Name => "raylib";

    public bool CloseRequested => _windowOpen && Rl.WindowShouldClose();

    public RaylibRenderer Renderer { get; }

    public FontAtlas Fonts { get; }

    public RaylibAudio? Audio => _audio;

    /// <summary>True after the last requested screenshot was written.</summary>
    public bool LastScreenshotSaved { get; private set; }

    public void Initialize(GameHost host)
    {
        _host = host;
        _audio = _audioOpening?.Value;
        _audioOpening = null;
        _audio?.ReportDevice();
        AudioSource.Output = _audio;
        TextMeasurer.Current = new RaylibTextMeasurer(Fonts);
        Clipboard.Attach(static () => Rl.GetClipboardText_() ?? "", static text => Rl.SetClipboardText(text));
        Application.StayAwake = true;
        UpdateScreen();
    }

    /// <summary>Saves the next rendered frame as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    public void PollInput()
    {
        // Window events are polled when the previous frame ended (EndDrawing); this reads their result.
        UpdateScreen();
        UpdateFocus();
        _input.Poll(Rl.GetScreenHeight());
        _audio?.Update();
    }

    public void Render()
    {
        var path = _screenshotPath;
        _screenshotPath = null;
        var saved = Renderer.EndFrame(path);
        if (path != null)
        {
            LastScreenshotSaved = saved;
            if (saved)
            {
                Log.Info($"Screenshot saved: {path}");
            }
            else
            {
                Log.Error($"Screenshot could not be written to {path}.");
            }
        }
    }

    public void Dispose()
    {
        if (!_windowOpen)
        {
            return;
        }
        // A backend whose host never started still opened the device.
        (_audio ?? _audioOpening?.Value)?.Dispose();
        _audio = null;
        _audioOpening = null;
        // Without the window the system clipboard is out of reach; keep the text in memory again.
        Clipboard.Detach();
        Renderer.Dispose();
        Fonts.Dispose();
        Rl.CloseWindow();
        _windowOpen = false;
    }

    private void OpenWindow()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // Without it raylib stops in its event poll while the window is minimised: no frame runs, the engine never
        // sees the pause, and a close waits for the restore.
        var flags = ConfigFlags.AlwaysRunWindow;
        if (_options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }
        if (_options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        Rl.SetConfigFlags(flags);
        var width = _options.Width ?? RaylibBackendOptions.DESIGN_WIDTH;
        var height = _options.Height ?? RaylibBackendOptions.DESIGN_HEIGHT;
        Rl.InitWindow(width, height, _options.Title);
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be created (no usable OpenGL context).");
        }
        _windowOpen = true;
        MouseButtonHook.Install();
        // Escape is the game's back key, not a quit key.
        Rl.SetExitKey(KeyboardKey.Null);
        if (_options.Width == null && _options.Height == null)
        {
            FitDesignToMonitor();
        }
    }

    /// <summary>Keeps the portrait design's shape and shrinks it until it fits the monitor with some margin.</summary>
    private static void FitDesignToMonitor()
    {
        var monitor = Rl.GetCurrentMonitor();
        var monitorWidth = Rl.GetMonitorWidth(monitor);
        var monitorHeight = Rl.GetMonitorHeight(monitor);
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return;
        }
        var scale = MathF.Min(1f, MathF.Min(monitorWidth * 0.9f / RaylibBackendOptions.DESIGN_WIDTH, monitorHeight * 0.9f / RaylibBackendOptions.DESIGN_HEIGHT));
        if (scale < 1f)
        {
            Rl.SetWindowSize((int)(RaylibBackendOptions.DESIGN_WIDTH * scale), (int)(RaylibBackendOptions.DESIGN_HEIGHT * scale));
        }
    }

    private void UpdateScreen()
    {
        var width = Math.Max(1, Rl.GetScreenWidth());
        var height = Math.Max(1, Rl.GetScreenHeight());
        Screen.SetSize(width, height);
        Screen.PixelRatio = Rl.GetWindowScaleDPI().X is > 0 and var ratio ? ratio : 1f;
        Screen.SetSafeArea(_options.SafeArea?.Apply(width, height));
    }

    private void UpdateFocus()
    {
        if (_host == null)
        {
            return;
        }
        var focused = Rl.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            if (!focused)
            {
                _input.CancelTouches();
            }
            _host.NotifyFocus(focused);
        }
        var minimized = Rl.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            _host.NotifyPause(minimized);
        }
    }
}
