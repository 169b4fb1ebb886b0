namespace Game.Desktop;

/// <summary>What the client shows once the window is up: the gallery now, the start-up flow later.</summary>
public interface IDesktopStartup
{
    /// <summary>Starts, on worker threads, what needs neither the window nor the host, before the window opens.</summary>
    void StartEarly()
    {
    }

    /// <summary>Text the first screen shows, for its glyphs to be ready with the window; called on a worker thread, never throws.</summary>
    string? FirstScreenText() => null;

    /// <summary>
    /// True when every frame should count as one fixed step of time instead of the wall clock's, so that a scripted
    /// run plays the same however loaded the machine is.
    /// </summary>
    bool FixedTimeStep => false;

    void Start(DesktopContext context);

    /// <summary>The process's exit code once the frames have ended.</summary>
    int ExitCode => DesktopRunner.EXIT_OK;
}
