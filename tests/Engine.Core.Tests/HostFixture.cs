using Engine.Core.Loop;
using TestSupport;

namespace Engine.Core.Tests;

/// <summary>A fresh headless host with a manual clock and the log captured.</summary>
public abstract class HostFixture : IDisposable
{
    protected GameHost Host { get; } = new();

    protected LogCapture Logs { get; } = new();

    public virtual void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
