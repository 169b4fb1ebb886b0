/*
 * Builds a channel whose socket factory hands out hand-driven fakes, so tests can raise network
 * events and read back what the channel reported.
 */
using Game.BaseSystem.Net;

namespace GameScript.Base.Tests.Net;

/// <summary>A channel over fake sockets, recording its callbacks in order.</summary>
public sealed class ChannelFixture
{
    public const string ADDRESS = "ws://127.0.0.1:1/ws";

    public ChannelFixture()
    {
        Channel = new WebSocketChannel(ADDRESS, Decoder, _ =>
        {
            var socket = new FakeWebSocket();
            Sockets.Add(socket);
            return socket;
        });
        Channel.onOpenEvt += c => Callbacks.Add("open");
        Channel.onCloseEvt += c => Callbacks.Add("close");
        Channel.onErrorEvt += (c, text) => Callbacks.Add("error:" + text);
    }

    public MsgDecoder Decoder { get; } = new();

    public WebSocketChannel Channel { get; }

    public List<FakeWebSocket> Sockets { get; } = [];

    public List<string> Callbacks { get; } = [];

    /// <summary>
    /// The newest socket; throws while the channel has not asked for one, or after a test clears
    /// Sockets and before the next connect.
    /// </summary>
    public FakeWebSocket Socket => Sockets[^1];

    public FakeWebSocket ConnectAndOpen()
    {
        Channel.Connect();
        Socket.RaiseOpen();
        return Socket;
    }

    /// <summary>
    /// Lays out sequence then id, low byte first, then the body: seq 1 and id 300 give 01 00 2C 01.
    /// </summary>
    public static byte[] Frame(ushort seq, ushort id, ReadOnlySpan<byte> body)
    {
        var frame = new byte[4 + body.Length];
        frame[0] = (byte)seq;
        frame[1] = (byte)(seq >> 8);
        frame[2] = (byte)id;
        frame[3] = (byte)(id >> 8);
        body.CopyTo(frame.AsSpan(4));
        return frame;
    }
}
