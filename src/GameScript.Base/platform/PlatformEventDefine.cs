using Engine.Framework.Events;

namespace Game.BaseSystem;

/// <summary>Bus events that platform adapters raise for the game logic; each send creates a new message.</summary>
public static class PlatformEventDefine
{
    /// <summary>The launch query data of a mini-game host became available.</summary>
    public sealed class OnQueryDataSync : IEventMessage
    {
        public string QueryDatas = "";

        public static void SendEventMessage(string datas) => EventBus.SendMessage(new OnQueryDataSync { QueryDatas = datas });
    }

    public sealed class OnGameClubDataSyncEvt : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new OnGameClubDataSyncEvt());
    }

    public sealed class OnGameClubSessionEvt : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new OnGameClubSessionEvt());
    }

    public sealed class OnClickGameClubEvt : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new OnClickGameClubEvt());
    }
}
