namespace Game.Desktop;

/// <summary>What the client shows once the window is up: the gallery now, the start-up flow later.</summary>
public interface IDesktopStartup
{
    void Start(DesktopContext context);

    /// <summary>The process's exit code once the frames have ended.</summary>
    int ExitCode => DesktopRunner.EXIT_OK;
}
