namespace Game.BaseSystem.Net;

/// <summary>The game logic's connect-and-login flow, which the net manager runs again to reconnect.</summary>
public interface IConnectAndLoginPeer
{
    /// <summary>
    /// Connects through <see cref="NetManager.Connect"/> and logs in; calls <paramref name="callback"/> once the
    /// connection is usable, or <paramref name="onFailTooManyTimes"/> when it gives up. The retry policy is the peer's.
    /// </summary>
    void StartConnectAndLogin(bool isRestart, Action callback, Action onFailTooManyTimes);

    /// <summary>Abandons any flow in progress.</summary>
    void ExitFlow();
}
