using Engine.Core;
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
        Application.StreamingAssetsPath = assets.Path;
    }

    public GameHost Host { get; }

    public void Dispose()
    {
        Application.StreamingAssetsPath = _previousAssets;
        Host.Dispose();
    }
}
