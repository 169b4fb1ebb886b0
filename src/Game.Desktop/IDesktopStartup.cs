namespace Game.Desktop;

/// <summary>What the client shows once the window is up: the gallery now, the start-up flow later.</summary>
public interface IDesktopStartup
{
    void Start(DesktopContext context);
}
