/*
 * Answers a login request: a blank account gets code 1 and leaves the player untouched, any other
 * gets a new player id.
 */
using DevServer.Abstractions;
using Sample.Protocol;

namespace ServerLogic;

/// <summary>Logs a connection in: any non-empty account, as a dev server has no password store to check against.</summary>
public static class SampleLogin
{
    /// <summary>
    /// Incremented before use, so the first id is 10001; the atomic step keeps ids distinct across
    /// concurrent logins.
    /// </summary>
    private static long _nextPlayerId = 10_000;

    public static void OnLogin(IGameSession session, LoginReq login)
    {
        if (string.IsNullOrWhiteSpace(login.Account))
        {
            session.Send((ushort)MsgId.LoginResp, new LoginResp { Code = 1, Message = "account required" });
            return;
        }
        var player = session.State<SamplePlayer>();
        player.PlayerId = Interlocked.Increment(ref _nextPlayerId);
        player.Nickname = login.Account;
        session.Send((ushort)MsgId.LoginResp, new LoginResp
        {
            Code = 0,
            Message = "ok",
            PlayerId = player.PlayerId,
            Nickname = login.Account,
            ServerTimeMs = ServerClock.NowMs(),
        });
        // Must follow the Nickname assignment, because RedDots finds the account's seen kinds by
        // that name.
        RedDots.OnLogin(session);
    }
}
