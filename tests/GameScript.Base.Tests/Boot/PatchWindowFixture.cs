using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Framework.Events;
using Engine.Framework.Singletons;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Boot;

/// <summary>A headless host with the authored patch window template as the only built-in resource.</summary>
public sealed class PatchWindowFixture : IDisposable
{
    private readonly TempDir _builtin = new("patchwindow");
    private readonly string _previousAssets = Application.StreamingAssetsPath;

    public PatchWindowFixture()
    {
        Host = new GameHost();
        EventBus.Initialize();
        SingletonHost.Initialize();
        File.Copy(RepoPaths.Combine("samples", "Content", "Views", "PatchWindow.view.json"), _builtin.Combine("PatchWindow.view.json"));
        Application.StreamingAssetsPath = _builtin.Path;
    }

    public GameHost Host { get; }

    /// <summary>Instantiates the window as the first patch state does and runs its first frame.</summary>
    public PatchWindow Open()
    {
        var window = BuiltinViews.Instantiate(FsmPatchPrepare.PATCH_WINDOW_TEMPLATE).GetComponent<PatchWindow>()
            ?? throw new InvalidOperationException("The PatchWindow template has no PatchWindow component.");
        Host.Step();
        return window;
    }

    /// <summary>Counts the messages of type <typeparamref name="T"/> sent on the bus from now on.</summary>
    public Func<int> Count<T>() where T : IEventMessage
    {
        var count = 0;
        EventBus.AddListener<T>(_ => count++);
        return () => count;
    }

    public void Dispose()
    {
        Application.StreamingAssetsPath = _previousAssets;
        Host.Dispose();
        _builtin.Dispose();
    }
}
