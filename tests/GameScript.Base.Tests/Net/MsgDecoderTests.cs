/*
 * Checks how MsgDecoder passes a message body to the handlers registered for its id: the body is
 * parsed once, the result is shared, a failing callback is logged, and a failing parse is thrown
 * to the caller. The tests call DecodeMsg directly with an array, an offset and a length, so no
 * channel or socket is involved. CommonMsgHandler serves most tests, and CountingHandler is used
 * where the number of parses matters.
 */
using Engine.Core.Diagnostics;
using Game.BaseSystem.Net;
using Google.Protobuf;
using Sample.Protocol;
using TestSupport;

namespace GameScript.Base.Tests.Net;

public sealed class MsgDecoderTests
{
    /// <summary>
    /// The number also appears written out in a frame and in an expected log text below, so those
    /// have to change with it.
    /// </summary>
    private const ushort ID = 42;
    private readonly MsgDecoder _decoder = new();

    [Fact]
    public void Empty_body_parses_as_a_default_message()
    {
        ChatNotice? received = null;
        _decoder.RegisterMessageHandler(new CommonMsgHandler<ChatNotice>(ID, ChatNotice.Parser, m => received = m));
        // Offset 4 with length 0 points just past the array's end, which is valid for an empty
        // body. Protobuf leaves out fields at their default values, so no bytes at all is a
        // complete message.
        _decoder.DecodeMsg(ID, 1, [1, 0, 42, 0], 4, 0);
        Assert.Equal(new ChatNotice(), received);
    }

    [Fact]
    public void Handlers_of_one_id_share_one_parse_and_a_failing_callback_is_logged_once()
    {
        using var log = new LogCapture();
        var parses = 0;
        var received = new List<object?>();
        // This callback throws after recording the message; the count of two below shows that the
        // other handler ran all the same.
        var first = new CountingHandler(ID, () => parses++, m =>
        {
            received.Add(m);
            throw new InvalidOperationException("callback broke");
        });
        var second = new CountingHandler(ID, () => parses++, received.Add);
        _decoder.RegisterMessageHandler(first);
        _decoder.RegisterMessageHandler(second);

        var body = new ChatNotice { Text = "hi", Index = 3 }.ToByteArray();
        _decoder.DecodeMsg(ID, 0, body, 0, body.Length);

        Assert.Equal(1, parses);
        Assert.Equal(2, received.Count);
        // Both callbacks get the same instance, so a change made by one handler would be visible
        // to the other.
        Assert.Same(received[0], received[1]);
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.StartsWith("HandleNetMsg 42 Error:System.InvalidOperationException: callback broke", errors[0].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Registration_is_by_identity_and_unregistering_once_stops_it()
    {
        var calls = 0;
        var handler = new CommonMsgHandler<ChatNotice>(ID, ChatNotice.Parser, _ => calls++);
        // Registering the same instance again adds nothing: one message gives one call, and one
        // unregistration is enough to stop it.
        _decoder.RegisterMessageHandler(handler);
        _decoder.RegisterMessageHandler(handler);
        _decoder.DecodeMsg(ID, 0, [], 0, 0);
        Assert.Equal(1, calls);

        _decoder.UnRegisterMessageHandler(handler);
        _decoder.DecodeMsg(ID, 0, [], 0, 0);
        Assert.Equal(1, calls);
        // Removing a handler that is no longer registered must not throw.
        _decoder.UnRegisterMessageHandler(handler);
    }

    [Fact]
    public void Unknown_ids_and_ids_above_16_bits_are_dropped_silently()
    {
        using var log = new LogCapture();
        var calls = 0;
        // 65536 + 42 has 42 in its low 16 bits, so cutting the id down to a ushort would wrongly
        // match ID.
        _decoder.RegisterMessageHandler(new CommonMsgHandler<ChatNotice>(65536 + ID, ChatNotice.Parser, _ => calls++));
        // A lone 0xFF is an unfinished varint, so any attempt to parse this body would throw and
        // fail the test.
        _decoder.DecodeMsg(ID, 0, [0xFF], 0, 1);
        _decoder.DecodeMsg(7, 0, [0xFF], 0, 1);
        Assert.Equal(0, calls);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_body_that_does_not_parse_throws_and_no_handler_runs()
    {
        var calls = 0;
        _decoder.RegisterMessageHandler(new CommonMsgHandler<ChatNotice>(ID, ChatNotice.Parser, _ => calls++));
        // 0x1A opens a length-delimited field and 0x7F announces 127 bytes, but only one follows,
        // so the parser meets the end of the input.
        Assert.Throws<InvalidProtocolBufferException>(() => _decoder.DecodeMsg(ID, 0, [0x1A, 0x7F, 0x41], 0, 3));
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_callback_may_unregister_handlers_during_dispatch()
    {
        var calls = new List<string>();
        // Declared before they are assigned because each callback refers to both handlers.
        CommonMsgHandler<ChatNotice>? a = null;
        CommonMsgHandler<ChatNotice>? b = null;
        // Whichever runs first removes both; the other must not run, and nothing throws.
        a = new CommonMsgHandler<ChatNotice>(ID, ChatNotice.Parser, _ =>
        {
            calls.Add("a");
            _decoder.UnRegisterMessageHandler(a!);
            _decoder.UnRegisterMessageHandler(b!);
        });
        b = new CommonMsgHandler<ChatNotice>(ID, ChatNotice.Parser, _ =>
        {
            calls.Add("b");
            _decoder.UnRegisterMessageHandler(a);
            _decoder.UnRegisterMessageHandler(b!);
        });
        _decoder.RegisterMessageHandler(a);
        _decoder.RegisterMessageHandler(b);
        _decoder.DecodeMsg(ID, 0, [], 0, 0);
        // By now both handlers are gone, so the single entry in calls covers the two dispatches
        // together.
        _decoder.DecodeMsg(ID, 0, [], 0, 0);
        Assert.Single(calls);
    }

    [Fact]
    public void A_message_of_another_type_reaches_the_callback_as_null_and_dispose_drops_all()
    {
        var chats = new List<ChatNotice?>();
        var beats = new List<HeartbeatResp?>();
        _decoder.RegisterMessageHandler(new CommonMsgHandler<ChatNotice>(ID, ChatNotice.Parser, chats.Add));
        _decoder.RegisterMessageHandler(new CommonMsgHandler<HeartbeatResp>(ID, HeartbeatResp.Parser, beats.Add));
        // Single() also proves that each callback ran exactly once; the check below accepts either
        // handler as the one that parsed, so the visiting order stays open.
        _decoder.DecodeMsg(ID, 0, [], 0, 0);
        // The handler visited first parsed; the other one sees a message of a type it does not know.
        Assert.True((chats.Single() == null) != (beats.Single() == null));

        _decoder.Dispose();
        // Decoding after Dispose is allowed and reaches nobody, so chats keeps its one entry.
        _decoder.DecodeMsg(ID, 0, [], 0, 0);
        Assert.Single(chats);
    }

    /// <summary>Counts parses, to show a body is parsed once however many handlers serve its id.</summary>
    private sealed class CountingHandler(int msgId, Action onParse, Action<object?> onHandle) : IMsgHandler
    {
        public int MsgId { get; } = msgId;

        public IMessage ParseFrom(byte[] data, int offset, int length)
        {
            // Counted before parsing, so an attempt that throws would be counted too.
            onParse();
            return ChatNotice.Parser.ParseFrom(data, offset, length);
        }

        public void HandleMsg(IMessage msg) => onHandle(msg);
    }
}
