using System.Reflection;
using Game.BaseSystem;

namespace GameScript.Base.Tests.Boot;

/// <summary>
/// A platform adapter that records what the base layer asks of it, installed in place of the build's
/// adapter for the life of a test (the holder has no seam for this, so the test swaps its field).
/// </summary>
public sealed class RecordingPlatformAPI : BasePlatformAPI, IDisposable
{
    private static readonly FieldInfo _instanceField =
        typeof(PlatformAPI).GetField("_instance", BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new MissingFieldException(nameof(PlatformAPI), "_instance");

    private readonly object? _previous;

    public RecordingPlatformAPI(bool callBackOnInit)
    {
        CallBackOnInit = callBackOnInit;
        _previous = _instanceField.GetValue(null);
        _instanceField.SetValue(null, this);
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

    public void Dispose() => _instanceField.SetValue(null, _previous);
}
