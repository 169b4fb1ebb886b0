using Engine.Framework.Events;

namespace Game.BaseSystem.Net;

/// <summary>The connection to the game server closed. One shared instance.</summary>
public sealed class NetClosedEvt : IEventMessage
{
    private static NetClosedEvt? _Inst;

    public static void SendEventMessage() => EventBus.SendMessage(_Inst ??= new NetClosedEvt());
}
