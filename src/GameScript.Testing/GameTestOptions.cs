using Game.BaseSystem;

namespace GameScript.Testing;

/// <summary>How a <see cref="GameTestHost"/> is set up.</summary>
public sealed class GameTestOptions
{
    /// <summary>
    /// The content folder (its pack.json names the package and the groups) the asset system reads in editor
    /// simulation; null starts without an asset system.
    /// </summary>
    public string? ContentRoot { get; init; }

    /// <summary>The application's built-in folder; by default an empty folder of the host's own.</summary>
    public string? BuiltinRoot { get; init; }

    public int ScreenWidth { get; init; } = PackageSettings.DESIGN_WIDTH;

    public int ScreenHeight { get; init; } = PackageSettings.DESIGN_HEIGHT;

    /// <summary>Builds the game's UI desktop (<see cref="UIDesktop.Create"/>) as a game module does before its first window.</summary>
    public bool CreateDesktop { get; init; } = true;

    /// <summary>Wall-clock bound of every wait for work that finishes on worker threads (loads); a guard, not a pace.</summary>
    public TimeSpan WaitTimeout { get; init; } = TimeSpan.FromSeconds(20);
}
