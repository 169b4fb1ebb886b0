using Engine.Core.Loop;

namespace Engine.Core.Platform;

/// <summary>
/// The one seam between the engine and a platform: a window (or none), input, drawing and audio.
/// The headless backend and the desktop backend implement it; nothing above knows which runs.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    string Name { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Called once when the host starts, before the first frame.</summary>
    void Initialize(GameHost host);

    /// <summary>Feeds platform input, screen size and focus into the engine; first thing of a frame.</summary>
    void PollInput();

    /// <summary>Draws the frame; last thing of a frame.</summary>
    void Render();
}
