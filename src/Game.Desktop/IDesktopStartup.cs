namespace Game.Desktop;

/// <summary>What the client shows once the window is up: the gallery now, the start-up flow later.</summary>
public interface IDesktopStartup
{
    /// <summary>Starts, on worker threads, what needs neither the window nor the host, before the window opens.</summary>
    void StartEarly()
    {
    }

    void Start(DesktopContext context);

    /// <summary>The process's exit code once the frames have ended.</summary>
    int ExitCode => DesktopRunner.EXIT_OK;
}
