using Engine.Core.Loop;
using Game.BaseSystem.Net;

namespace Integration.Tests.Net;

/// <summary>Calls the channel's update once per frame in the singleton phase, as its owner does.</summary>
public sealed class ChannelDriver(WebSocketChannel channel) : IFrameSystem
{
    public void Step() => channel.Update();
}
