using DevServer.Abstractions;
using Sample.Protocol;

namespace ServerLogic;

/// <summary>The sample game's server: login, heartbeat, chat, rank lists and pages, red dots, and their test switches.</summary>
public sealed class SampleServerModule : IServerModule
{
    public void Configure(IServerModuleSetup setup)
    {
        setup.Handle((ushort)MsgId.LoginReq, LoginReq.Parser, SampleLogin.OnLogin);
        setup.Handle((ushort)MsgId.HeartbeatReq, HeartbeatReq.Parser, static (session, beat) =>
            session.Send((ushort)MsgId.HeartbeatResp, new HeartbeatResp { ClientTimeMs = beat.ClientTimeMs, ServerTimeMs = ServerClock.NowMs() }));
        setup.Handle((ushort)MsgId.ChatReq, ChatReq.Parser, SampleChat.OnChat);
        setup.Handle((ushort)MsgId.RankListReq, RankListReq.Parser, RankBoard.OnList);
        setup.Handle((ushort)MsgId.RankPageReq, RankPageReq.Parser, RankBoard.OnPage);
        setup.Handle((ushort)RedDotMsgId.RedDotSeenReq, RedDotSeenReq.Parser, RedDots.OnSeen);
        // /_game/flood?n=N: N chat notices to every connection, with consecutive indices (made as they are sent).
        setup.Switch("flood", SampleChat.Flood);
        // /_game/red-dot?type=N: shows red-dot kind N on every connection.
        setup.Switch("red-dot", RedDots.Show);
        // GET /_game/chat: the latest chat lines relayed.
        setup.Query("chat", SampleChat.Recent);
    }
}
