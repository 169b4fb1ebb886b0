using Game.BaseSystem;

namespace GameScript.Base.Tests.Boot;

/// <summary>
/// A platform adapter that records what the base layer asks of it, put in place of the running host's adapter
/// (the next host starts with the adapter of its platform again).
/// </summary>
public sealed class RecordingPlatformAPI : BasePlatformAPI, IDisposable
{
    private readonly IPlatformAPI _previous;

    public RecordingPlatformAPI(bool callBackOnInit)
    {
        CallBackOnInit = callBackOnInit;
        _previous = PlatformAPI.Instance;
        PlatformAPI.Use(this);
    }

    public bool CallBackOnInit { get; }

    public int InitCalls { get; private set; }

    /// <summary>"BuryingPoint:UpdateResources:1", "TDTrack:UpdateResBegin", "ForceUpdate:...", in call order.</summary>
    public List<string> Calls { get; } = [];

    public override void Init(Action? callback)
    {
        InitCalls++;
        if (CallBackOnInit)
        {
            callback?.Invoke();
        }
    }

    /// <summary>Answers at once as the desktop adapter does, so game logic that logs in goes on.</summary>
    public override void Login(Action<PlatformAPI.ELoginResult, string>? callback) => callback?.Invoke(PlatformAPI.ELoginResult.Success, "player");

    public override void BuryingPoint(PlatformAPI.BuryPointType branchId, int eventType) => Calls.Add($"BuryingPoint:{branchId}:{eventType}");

    public override void TDTrack(string eventName, Dictionary<string, string>? tdProperties) => Calls.Add("TDTrack:" + eventName);

    public override void ForceUpdate(string content, string confirmText) => Calls.Add($"ForceUpdate:{content}:{confirmText}");

    /// <summary>The request of the latest <see cref="Restart"/>; the restart itself never happens here.</summary>
    public PlatformAPI.RestartInfo? LastRestart { get; private set; }

    public override void Restart(PlatformAPI.RestartInfo callback)
    {
        Calls.Add("Restart");
        LastRestart = callback;
    }

    public void Dispose()
    {
        if (Engine.Core.Loop.GameHost.Current is { IsDisposed: false })
        {
            PlatformAPI.Use(_previous);
        }
    }
}
