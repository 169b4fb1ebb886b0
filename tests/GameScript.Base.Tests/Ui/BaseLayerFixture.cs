using System.Numerics;
using System.Text;
using Engine.Core.Inputs;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Events;
using Engine.UI.Layout;
using Engine.UI.Rendering;
using Game.BaseSystem;
using GameScript.Testing;
using TestSupport;

namespace GameScript.Base.Tests.Ui;

/// <summary>
/// The kit's headless host (manual clock, event bus, singleton host, tweens, pointer events, UI drawing) with the
/// asset system in editor simulation over a temp content folder (the real "UIConfirm" view plus generated WAV
/// clips), and the window manager on a 640x1136 overlay desktop of its own.
/// </summary>
public sealed class BaseLayerFixture : IDisposable
{
    public const float DT = 1f / 60f;

    private readonly TempDir _dir = new("baselayer");
    private readonly RetainedDrawCheck _retained;

    /// <param name="clips">Sound names and their lengths in seconds, written as WAV files.</param>
    public BaseLayerFixture(params (string Name, float Seconds)[] clips)
    {
        WriteContent(clips);
        Game = new GameTestHost(new GameTestOptions { ContentRoot = _dir.Combine("content"), CreateDesktop = false });
        _retained = RetainedDrawCheck.Install(Host, Ui.DrawList, Ui.Builder.BuildFull);

        UIRoot = SceneObject.CreateUI("UIRoot");
        UIRoot.AddComponent<Canvas>();
        UIRoot.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(PackageSettings.DESIGN_WIDTH, PackageSettings.DESIGN_HEIGHT);
        Desktop = SceneObject.CreateUI("Desktop", UIRoot.Transform);
        Desktop.RectTransform!.StretchToParent();
        WindowManager.Initalize(Desktop);
    }

    /// <summary>The kit's host under this fixture: the base layer's services over the fixture's content folder.</summary>
    public GameTestHost Game { get; }

    public GameHost Host => Game.Host;

    public ManualClock Clock => Game.Clock;

    public EventSystem Events => Game.Events;

    public UIRendererSystem Ui => Game.Ui;

    public SceneObject UIRoot { get; }

    public SceneObject Desktop { get; }

    /// <summary>A file of the content folder the simulated package reads.</summary>
    public string ContentFile(params string[] parts) => _dir.Combine(["content", .. parts]);

    /// <summary>One frame: the clock moves by <paramref name="dt"/> and the host steps.</summary>
    public void Step(float dt = DT) => Game.Step(dt);

    public void Frames(int count, float dt = DT)
    {
        for (var i = 0; i < count; i++)
        {
            Step(dt);
        }
    }

    /// <summary>Steps frames without moving the clock until loads that finish on worker threads have arrived.</summary>
    public void WaitFor(Func<bool> condition, string what) => Game.WaitFor(condition, what);

    /// <summary>Moves the mouse to <paramref name="position"/> (screen pixels) with the button held or not, and steps a frame.</summary>
    public void Mouse(Vector2 position, bool held, float dt = DT)
    {
        Engine.Core.Inputs.Input.SetMousePosition(position);
        Engine.Core.Inputs.Input.SetMouseButton(MouseButton.Left, held);
        Step(dt);
    }

    /// <summary>Presses and releases the mouse over <paramref name="obj"/>'s centre.</summary>
    public void Click(SceneObject obj)
    {
        var at = Center(obj);
        Mouse(at, true);
        Mouse(at, false);
    }

    public static Vector2 Center(SceneObject obj)
    {
        var bounds = RectTransformUtility.ScreenBounds(obj.RectTransform!, null);
        return new Vector2(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2);
    }

    public void Dispose()
    {
        Game.Dispose();
        _dir.Dispose();
        _retained.AssertSame();
    }

    /// <summary>A PCM WAV (8 kHz, mono, 8-bit) of the given length: its header alone decides the clip length.</summary>
    public static byte[] Wav(float seconds)
    {
        const int RATE = 8000;
        var samples = (int)(RATE * seconds);
        var wav = new byte[44 + samples];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(wav, 0);
        BitConverter.GetBytes(36 + samples).CopyTo(wav, 4);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(wav, 8);
        BitConverter.GetBytes(16).CopyTo(wav, 16);
        BitConverter.GetBytes((short)1).CopyTo(wav, 20);
        BitConverter.GetBytes((short)1).CopyTo(wav, 22);
        BitConverter.GetBytes(RATE).CopyTo(wav, 24);
        BitConverter.GetBytes(RATE).CopyTo(wav, 28);
        BitConverter.GetBytes((short)1).CopyTo(wav, 32);
        BitConverter.GetBytes((short)8).CopyTo(wav, 34);
        Encoding.ASCII.GetBytes("data").CopyTo(wav, 36);
        BitConverter.GetBytes(samples).CopyTo(wav, 40);
        Array.Fill(wav, (byte)128, 44, samples);
        return wav;
    }

    private void WriteContent((string Name, float Seconds)[] clips)
    {
        var views = _dir.Combine("content", "Views");
        var sounds = _dir.Combine("content", "Sounds");
        Directory.CreateDirectory(views);
        Directory.CreateDirectory(sounds);
        File.WriteAllText(_dir.Combine("content", "pack.json"), $$"""
            { "Package": "DefaultPackage",
              "Groups": [ {{SampleViews.PACK_GROUPS}},
                          { "Name": "sounds", "Folder": "Sounds", "Pattern": "*.wav", "Type": "AudioClip", "Packing": "Separate" } ] }
            """);
        SampleViews.CopyTo(_dir.Combine("content"), "UIConfirm", "FloatText", "FloatTextInBattle");
        foreach (var (name, seconds) in clips)
        {
            File.WriteAllBytes(Path.Combine(sounds, name + ".wav"), Wav(seconds));
        }
    }
}
