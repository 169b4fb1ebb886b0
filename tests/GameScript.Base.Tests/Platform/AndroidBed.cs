using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Framework.Events;
using Engine.Framework.Singletons;
using Game.BaseSystem;
using Game.BaseSystem.Android;
using Game.BaseSystem.Net;
using GameScript.Base.Tests.Net;
using GameScript.Simulation.Android;
using TestSupport;

namespace GameScript.Base.Tests.Platform;

/// <summary>
/// An Android player on the headless host: the adapter the platform picks, the simulated SDK playing a script,
/// and the log captured. The adapter's receiver only hears what the SDK sends through the Java bridge.
/// </summary>
public sealed class AndroidBed : IDisposable
{
    public const float DT = 0.05f;

    private readonly RuntimePlatform _previousPlatform = Application.Platform;
    private FakeWebSocket? _socket;

    public AndroidBed(string scriptJson)
    {
        Application.Platform = RuntimePlatform.Android;
        Host = new GameHost(clock: new ManualClock());
        EventBus.Initialize();
        SingletonHost.Initialize();
        Log = new LogCapture();
        Sdk = SimulatedAndroidSdk.Install(Host, SimulatedJavaSide.Install(), SimulatedSdkScript.Parse(scriptJson, "test script"));
        Agent = PlatformAPI.Instance;
    }

    public GameHost Host { get; }

    public LogCapture Log { get; }

    public SimulatedAndroidSdk Sdk { get; }

    public IPlatformAPI Agent { get; }

    /// <summary>Texts shown as floating texts, read from the log line each request writes.</summary>
    public IEnumerable<string> FloatTexts => Log.Messages.Where(m => m.StartsWith(FloatText.LOG_PREFIX, StringComparison.Ordinal)).Select(m => m[FloatText.LOG_PREFIX.Length..]);

    public NorvelApp App => NorvelApp.Instance ?? throw new InvalidOperationException("no receiver");

    /// <summary>Starts the adapter as the boot does, then lets the SDK's start messages arrive.</summary>
    public AndroidBed Started()
    {
        Agent.Init(null);
        Settle();
        return this;
    }

    /// <summary>Steps the host until the SDK has sent everything it scheduled and the bridge delivered it.</summary>
    public void Settle()
    {
        Assert.True(Host.RunUntil(() => Sdk.PendingMessages == 0 && Host.MainThread.Count == 0, 1000, DT), "the SDK never finished");
    }

    public void Step(float seconds) => Host.RunFrames((int)Math.Round(seconds / DT), DT);

    /// <summary>Puts the game-server connection up or down.</summary>
    public void SetConnected(bool connected)
    {
        var net = NetManager.HasInstance ? NetManager.Instance : SingletonHost.CreateSingleton<NetManager>();
        net.SocketFactory = _ => _socket = new FakeWebSocket();
        if (connected)
        {
            net.Connect("ws://127.0.0.1:1/ws");
            _socket!.RaiseOpen();
        }
        else
        {
            net.Close();
        }
        Assert.Equal(connected, net.IsConnected);
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        Application.Platform = _previousPlatform;
    }
}
