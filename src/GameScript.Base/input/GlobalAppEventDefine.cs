using System.Numerics;
using Engine.Core.Inputs;
using Engine.Core.Loop;
using Engine.Framework.Events;

namespace Game.BaseSystem.Event;

/// <summary>
/// Bus messages about the application and the screen. Each type keeps one shared instance that every send
/// overwrites: listeners read the fields during the call and never keep the message. The instance belongs to
/// the running host, so a new host never sees an earlier host's field values.
/// </summary>
public static class GlobalAppEventDefine
{
    public sealed class TouchScreenEvt : IEventMessage
    {
        public int fingerId;
        public Vector2 inputPosition;
        public TouchPhase touchPhase;

        private static TouchScreenEvt _instance => HostState<TouchScreenEvt>.Value;

        public static void SendEventMessage(Vector2 inputPosition, TouchPhase touchPhase, int fingerId)
        {
            var message = _instance;
            message.inputPosition = inputPosition;
            message.touchPhase = touchPhase;
            message.fingerId = fingerId;
            EventBus.SendMessage(message);
        }

        /// <summary>The mouse form: only the position changes; phase and finger keep their values.</summary>
        public static void SendEventMessage(Vector2 inputPosition)
        {
            var message = _instance;
            message.inputPosition = inputPosition;
            EventBus.SendMessage(message);
        }
    }

    public sealed class ScreenAspectRatioChangeEvt : IEventMessage
    {
        private static ScreenAspectRatioChangeEvt _instance => HostState<ScreenAspectRatioChangeEvt>.Value;

        public static void SendEventMessage() => EventBus.SendMessage(_instance);
    }

    public sealed class ApplicationQuitEvt : IEventMessage
    {
        private static ApplicationQuitEvt _instance => HostState<ApplicationQuitEvt>.Value;

        public static void SendEventMessage() => EventBus.SendMessage(_instance);
    }

    public sealed class ApplicationPauseEvt : IEventMessage
    {
        public bool paused;

        /// <summary>Real seconds the application was paused; 0 when it pauses.</summary>
        public float pauseTime;

        private static ApplicationPauseEvt _instance => HostState<ApplicationPauseEvt>.Value;

        public static void SendEventMessage(bool paused, float pauseTime)
        {
            var message = _instance;
            message.paused = paused;
            message.pauseTime = pauseTime;
            EventBus.SendMessage(message);
        }
    }

    public sealed class ApplicationFocusEvt : IEventMessage
    {
        public bool hasFocus;

        private static ApplicationFocusEvt _instance => HostState<ApplicationFocusEvt>.Value;

        public static void SendEventMessage(bool hasFocus)
        {
            var message = _instance;
            message.hasFocus = hasFocus;
            EventBus.SendMessage(message);
        }
    }

    /// <summary>Sent by a tap-outside-to-hide pop-up when it hid itself.</summary>
    public sealed class TapOtherToHideEvt : IEventMessage
    {
        public string tag = "";

        private static TapOtherToHideEvt _instance => HostState<TapOtherToHideEvt>.Value;

        public static void SendEventMessage(string tag)
        {
            var message = _instance;
            message.tag = tag ?? "";
            EventBus.SendMessage(message);
        }
    }

    /// <summary>A named animation moment, for the game logic; nothing in the base layer sends it.</summary>
    public sealed class AnimationEvent : IEventMessage
    {
        public string eventName = "";

        private static AnimationEvent _instance => HostState<AnimationEvent>.Value;

        public static void SendEventMessage(string eventName)
        {
            var message = _instance;
            message.eventName = eventName ?? "";
            EventBus.SendMessage(message);
        }
    }
}
