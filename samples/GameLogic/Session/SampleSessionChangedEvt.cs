using Engine.Framework.Events;

namespace GameLogic.Session;

/// <summary>The session's status changed or a notice arrived; screens read <see cref="SampleSession"/> again.</summary>
public sealed class SampleSessionChangedEvt : IEventMessage
{
    private static SampleSessionChangedEvt? _Inst;

    public static void SendEventMessage() => EventBus.SendMessage(_Inst ??= new SampleSessionChangedEvt());
}
