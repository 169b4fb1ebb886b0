using Engine.Framework.Events;

namespace Game.BaseSystem.Net;

/// <summary>The connection to the game server failed. One shared instance: listeners read it during the call only.</summary>
public sealed class NetErrorEvt : IEventMessage
{
    private static NetErrorEvt? _Inst;

    public string error = "";

    public static void SendEventMessage(string error)
    {
        var message = _Inst ??= new NetErrorEvt();
        message.error = error;
        EventBus.SendMessage(message);
    }
}
