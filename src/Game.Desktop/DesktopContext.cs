using Engine.Core.Diagnostics;
using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.UI.Rendering;

namespace Game.Desktop;

/// <summary>The running client as a start-up sees it: host, renderer and the command line.</summary>
public sealed record DesktopContext(GameHost Host, IRenderer Renderer, UIRendererSystem UI, DesktopOptions Options)
{
    /// <summary>Folder of the authored content copied beside the executable.</summary>
    public static string ContentPath => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Set by <see cref="Fail"/>: the run ends with a failure code, not 0.</summary>
    public bool Failed { get; private set; }

    /// <summary>The start-up cannot go on: logs why and quits with a failure code.</summary>
    public void Fail(string reason)
    {
        Log.Error(reason);
        Failed = true;
        Application.Quit();
    }
}
