using Engine.Core.Scene;

namespace Game.BaseSystem;

/// <summary>Forwards the named events an animation clip raises on this object to code handlers.</summary>
public sealed class CommonAnimationEvent : Component
{
    public event Action<string>? eventHandler;

    /// <summary>Called by the object's animation clips by name, with the event's name as its argument.</summary>
    public void OnAnimationEvent(string eventName) => eventHandler?.Invoke(eventName);
}
