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

    void Start(DesktopContext context);

    /// <summary>Whether frames advance time by one fixed step each (a run that must look the same every time) instead of by the wall clock.</summary>
    bool FixedTimeStep => false;

    /// <summary>The process's exit code once the frames have ended.</summary>
    int ExitCode => DesktopRunner.EXIT_OK;
}
