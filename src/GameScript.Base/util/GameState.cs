using Engine.Core.Loop;

namespace Game.BaseSystem;

/// <summary>
/// State of one kind that a game module keeps for the running game: made on first use, owned by the game host and
/// gone with it (disposed with it when it is <see cref="IDisposable"/>), so a new host starts with a fresh one. Static
/// facades of the game keep their fields in such a state class instead of in static fields.
/// </summary>
public static class GameState<T> where T : class, new()
{
    /// <summary>The running game's instance, made on first use; fails when no game host runs.</summary>
    public static T Value => HostState<T>.Value;

    /// <summary>The running game's instance if one was made; never makes one.</summary>
    public static T? Existing => HostState<T>.Existing;
}
