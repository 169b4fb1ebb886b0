using Engine.Core.Loop;
using Engine.Core.Platform;
using GameScript.Simulation.Android;
using TestSupport;

namespace GameScript.Base.Tests.Version;

/// <summary>
/// A new host over a built-in resource folder: the version record is read afresh and no start-up decision
/// has been made, as at process start.
/// </summary>
internal sealed class FreshVersionHost : IDisposable
{
    private readonly string _previousAssets = Application.StreamingAssetsPath;

    public FreshVersionHost(TempDir assets)
    {
        Host = new GameHost();
        // The override file is read through the Java side's asset helper.
        SimulatedJavaSide.Install();
        Application.StreamingAssetsPath = assets.Path;
    }

    public GameHost Host { get; }

    public void Dispose()
    {
        Application.StreamingAssetsPath = _previousAssets;
        Host.Dispose();
    }
}
