using Engine.Core.Loop;
using Engine.Framework.Events;
using Engine.Framework.Singletons;
using Engine.Framework.Tweens;
using TestSupport;

namespace Engine.Framework.Tests;

/// <summary>A fresh headless host with the framework's managers hooked in, and the log captured.</summary>
public abstract class FrameworkFixture : IDisposable
{
    protected FrameworkFixture()
    {
        Host = new GameHost();
        EventBus.Initialize();
        SingletonHost.Initialize();
        TweenManager.Initialize();
    }

    protected GameHost Host { get; }

    protected LogCapture Logs { get; } = new();

    public virtual void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
