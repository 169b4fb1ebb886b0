using Engine.Core.Loop;

namespace Engine.Core.Platform;

/// <summary>No window, no drawing, no sound: input comes only from injection. Used by tests and servers.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    public string Name => "headless";

    public bool CloseRequested => false;

    public int FramesRendered { get; private set; }

    public void Initialize(GameHost host)
    {
    }

    public void PollInput()
    {
    }

    public void Render() => FramesRendered++;

    public void Dispose()
    {
    }
}
