/*
 * Drives a WebSocketChannel through fake sockets and checks its states, queues, frame layout and
 * limits. Most tests open the channel through the fixture, queue messages with SendPackage or
 * raise frames on the socket, and then call Update, which does the sending and decoding in
 * batches. Callbacks are compared as an ordered list, so an unexpected extra one fails the test as
 * well. After a failure the channel asks its socket to close, and the tests raise the close
 * themselves to observe the time in between. Two private message classes at the end stand for code
 * with and without protobuf's span-based writer.
 */
using System.Net.WebSockets;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Game.BaseSystem.Net;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Sample.Protocol;
using TestSupport;
using static Game.BaseSystem.Net.WebSocketChannel;

namespace GameScript.Base.Tests.Net;

public sealed class WebSocketChannelTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so channel, sockets and recorded
    /// callbacks are not shared between tests.
    /// </summary>
    private readonly ChannelFixture _f = new();

    [Fact]
    public void Connect_twice_starts_one_attempt_and_ids_count_attempts_across_channels()
    {
        using var log = new LogCapture();
        // The id counter is static and other tests move it on, so the expected ids are relative to
        // this value.
        var before = ChannelIdGenerator;
        _f.Channel.Connect();
        var firstId = _f.Channel.channelId;
        // The channel is still connecting, so this call must create no socket and use no id.
        _f.Channel.Connect();
        Assert.Single(_f.Sockets);
        Assert.True(_f.Socket.Connecting);
        Assert.Equal(EStatus.Connecting, _f.Channel.state);
        Assert.Contains("开始连接->" + ChannelFixture.ADDRESS, log.Messages);

        var other = new ChannelFixture();
        other.Channel.Connect();
        // The error ends the first attempt, which allows the next Connect to start a new one. That
        // attempt gets before + 3, because the other channel took before + 2.
        _f.Socket.RaiseError("refused");
        _f.Channel.Connect();
        Assert.Equal(before + 1, firstId);
        Assert.Equal(before + 2, other.Channel.channelId);
        Assert.Equal(before + 3, _f.Channel.channelId);
        Assert.Equal($"Channel[{before + 3}]({ChannelFixture.ADDRESS})", _f.Channel.ToString());
    }

    /// <summary>
    /// An update writes at most five messages, so twelve need three updates: 5 + 5 + 2. Sequence
    /// numbers start at 1 and follow the order of the SendPackage calls.
    /// </summary>
    [Fact]
    public void Twelve_messages_leave_over_three_updates_with_sequences_from_one()
    {
        var socket = _f.ConnectAndOpen();
        for (var i = 0; i < 12; i++)
        {
            _f.Channel.SendPackage(1101, new ChatReq { Text = $"m{i}" });
        }
        var perUpdate = new List<int>();
        for (var u = 0; u < 3; u++)
        {
            var sent = socket.Sent.Count;
            _f.Channel.Update();
            perUpdate.Add(socket.Sent.Count - sent);
        }
        Assert.Equal([5, 5, 2], perUpdate);
        for (var i = 0; i < 12; i++)
        {
            // A frame is a 2-byte sequence, a 2-byte message id and then the protobuf body from
            // offset 4. ReadUShort moves position forward, so the two reads must stay in this
            // order.
            var frame = socket.Sent[i];
            var position = 0;
            Assert.Equal(i + 1, ByteUtil.ReadUShort(frame, ref position));
            Assert.Equal(1101, ByteUtil.ReadUShort(frame, ref position));
            Assert.Equal($"m{i}", ChatReq.Parser.ParseFrom(frame, 4, frame.Length - 4).Text);
        }
    }

    [Fact]
    public void Body_is_serialized_when_written_and_the_sequence_wraps_to_zero()
    {
        var socket = _f.ConnectAndOpen();
        // These messages take sequences 1 to 65534. The next takes 65535, the largest ushort, and
        // the one after it wraps to 0.
        for (var i = 0; i < 65534; i++)
        {
            _f.Channel.SendPackage(1, new HeartbeatReq());
        }
        var message = new ChatReq { Text = "before" };
        _f.Channel.SendPackage(2, message);
        _f.Channel.SendPackage(3, new HeartbeatReq());
        // The queue holds the message object and not its bytes, so a change made before the update
        // that writes it still reaches the wire. Callers that reuse a message object must allow
        // for this.
        message.Text = "after";
        while (_f.Channel.SendQueueCount > 0)
        {
            _f.Channel.Update();
        }
        var position = 0;
        Assert.Equal(65535, ByteUtil.ReadUShort(socket.Sent[^2], ref position));
        Assert.Equal("after", ChatReq.Parser.ParseFrom(socket.Sent[^2], 4, socket.Sent[^2].Length - 4).Text);
        // ReadUShort advanced the position in the previous frame, so it has to be reset for this
        // one.
        position = 0;
        Assert.Equal(0, ByteUtil.ReadUShort(socket.Sent[^1], ref position));
        // A HeartbeatReq with no field set has an empty body, which leaves only the 4-byte header.
        Assert.Equal(4, socket.Sent[^1].Length);
    }

    /// <summary>
    /// Pins the body limit at its edge. The three messages go into one update: the first fits, the
    /// second throws, and the third shows what happens to messages behind a failure.
    /// </summary>
    [Fact]
    public void A_body_of_4096_bytes_is_sent_and_one_of_4097_is_lost_and_fails_the_update()
    {
        var socket = _f.ConnectAndOpen();
        _f.Channel.SendPackage(5, ChatOfSize(4096));
        _f.Channel.SendPackage(5, ChatOfSize(4097));
        _f.Channel.SendPackage(5, new ChatReq { Text = "small" });
        _f.Channel.Update();

        Assert.Single(socket.Sent);
        // 4096 body bytes plus the 4-byte header; the limit applies to the body alone.
        Assert.Equal(4100, socket.Sent[0].Length);
        Assert.Equal(["open", $"error:{_f.Channel} update exception"], _f.Callbacks);
        Assert.Equal(1, socket.CloseRequests);
        // Requesting the close does not change the state. The channel stays Connected until the
        // socket reports its close.
        Assert.Equal(EStatus.Connected, _f.Channel.state);
        // The failed message is gone; the next one stays queued until the socket's close arrives.
        Assert.Equal(1, _f.Channel.SendQueueCount);
        socket.RaiseClose();
        Assert.Equal(EStatus.Unconnected, _f.Channel.state);
    }

    /// <summary>
    /// Messages with and without the span writer take different serialization paths and alternate
    /// here, so state left by one path would show up in the next frame.
    /// </summary>
    [Fact]
    public void A_message_class_without_the_span_writer_is_sent_like_generated_code()
    {
        var socket = _f.ConnectAndOpen();
        _f.Channel.SendPackage(7, new HandWrittenChat { Text = "hello" });
        _f.Channel.SendPackage(7, new ChatReq { Text = "hello" });
        _f.Channel.SendPackage(7, new HandWrittenChat { Text = "again, longer" });
        _f.Channel.Update();

        Assert.Equal(["open"], _f.Callbacks);
        Assert.Equal(3, socket.Sent.Count);
        // Only the bodies are compared, because the headers differ in their sequence numbers.
        Assert.Equal(socket.Sent[1].AsSpan(4).ToArray(), socket.Sent[0].AsSpan(4).ToArray());
        // The coded stream is rewound for each message: the second hand-written body starts at the buffer's start.
        Assert.Equal("again, longer", ChatReq.Parser.ParseFrom(socket.Sent[2], 4, socket.Sent[2].Length - 4).Text);
    }

    [Fact]
    public void A_generated_message_holding_a_message_of_older_code_is_sent_whole_and_keeps_the_channel_open()
    {
        var socket = _f.ConnectAndOpen();
        var empty = new ChatEnvelope();
        var wrapped = new ChatEnvelope { Inner = new HandWrittenChat { Text = "inside" } };
        // The class writes to spans; only a message that holds the older class needs the coded stream.
        _f.Channel.SendPackage(7, empty);
        _f.Channel.SendPackage(7, wrapped);
        // The same object is sent twice to show that writing it through the coded stream leaves
        // nothing behind that spoils the next frame.
        _f.Channel.SendPackage(7, wrapped);
        _f.Channel.Update();

        Assert.Equal(["open"], _f.Callbacks);
        Assert.Equal(3, socket.Sent.Count);
        // With no inner message the envelope writes no field, so nothing follows the header.
        Assert.Empty(socket.Sent[0].AsSpan(4).ToArray());
        Assert.All(socket.Sent.Skip(1), frame => Assert.Equal(wrapped.ToByteArray(), frame.AsSpan(4).ToArray()));
    }

    [Fact]
    public void A_throwing_error_listener_does_not_keep_a_failed_channel_open()
    {
        _f.Channel.onErrorEvt += (_, _) => throw new InvalidOperationException("listener bug");
        var socket = _f.ConnectAndOpen();
        // Two bytes are fewer than the 4-byte header, so the next Update fails the channel and
        // calls the throwing listener.
        socket.RaiseMessage([1, 0]);

        // The listener's exception reaches the caller of Update, yet the socket must still have
        // been asked to close.
        Assert.Throws<InvalidOperationException>(_f.Channel.Update);

        Assert.Equal(1, socket.CloseRequests);
    }

    [Fact]
    public void The_peer_close_status_and_reason_are_kept_until_the_next_connect()
    {
        var socket = _f.ConnectAndOpen();
        WebSocketCloseStatus? seen = null;
        // Reads the status inside the callback, which proves it is stored before the close event
        // is raised.
        _f.Channel.onCloseEvt += c => seen = c.PeerCloseStatus;

        socket.RaisePeerClose(WebSocketCloseStatus.InternalServerError, "shutting down");

        Assert.Equal(WebSocketCloseStatus.InternalServerError, seen);
        Assert.Equal("shutting down", _f.Channel.PeerCloseReason);
        // Starting a new attempt clears both values, so a status that is set belongs to the latest
        // connection.
        _f.Channel.Connect();
        Assert.Equal((null, null), (_f.Channel.PeerCloseStatus, _f.Channel.PeerCloseReason));
    }

    [Fact]
    public void Without_a_running_host_connect_fails_at_once_naming_the_cause()
    {
        // Leaves no host running, which is the condition under test.
        new GameHost().Dispose();
        using var log = new LogCapture();
        var channel = new WebSocketChannel("ws://127.0.0.1:1/ws", new MsgDecoder());

        channel.Connect();

        // No update or frame runs in between, so Connect itself must detect the missing host and
        // return to Unconnected.
        Assert.Equal(EStatus.Unconnected, channel.state);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("needs a running GameHost", StringComparison.Ordinal));
    }

    [Fact]
    public void Five_frames_are_decoded_per_update_and_frames_wait_while_not_connected()
    {
        var received = new List<int>();
        _f.Decoder.RegisterMessageHandler(new CommonMsgHandler<ChatNotice>(1102, ChatNotice.Parser, m => received.Add(m!.Index)));
        _f.Channel.Connect();
        var socket = _f.Socket;
        for (var i = 0; i < 12; i++)
        {
            // The socket has not been opened yet. Frames that arrive this early are queued and not
            // dropped.
            socket.RaiseMessage(ChannelFixture.Frame((ushort)i, 1102, new ChatNotice { Index = i }.ToByteArray()));
        }
        // An update while connecting decodes nothing and keeps all twelve frames for later.
        _f.Channel.Update();
        Assert.Empty(received);
        Assert.Equal(12, _f.Channel.ReceiveQueueCount);

        socket.RaiseOpen();
        var perUpdate = new List<int>();
        for (var u = 0; u < 3; u++)
        {
            var before = received.Count;
            _f.Channel.Update();
            perUpdate.Add(received.Count - before);
        }
        Assert.Equal([5, 5, 2], perUpdate);
        // The index in each message shows that frames are decoded in arrival order across the
        // three batches.
        Assert.Equal(Enumerable.Range(0, 12), received);
    }

    /// <summary>
    /// The first frame is too short to hold a header. The second has a full header naming message
    /// 1102, low byte first (0x044E), so it passes the length check and fails only in the parser.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 0, 0x4E }, "frame of 3 bytes is shorter than its 4-byte header")]
    [InlineData(new byte[] { 1, 0, 0x4E, 0x04, 0x1A, 0x7F, 0x41 }, "message 1102 failed to decode: InvalidProtocolBufferException: ")]
    public void A_frame_that_cannot_be_decoded_fails_the_connection_with_one_line_and_nothing_after_it_is_decoded(byte[] frame, string cause)
    {
        var decoded = 0;
        _f.Decoder.RegisterMessageHandler(new CommonMsgHandler<ChatNotice>(1102, ChatNotice.Parser, _ => decoded++));
        using var log = new LogCapture();
        var socket = _f.ConnectAndOpen();
        socket.RaiseMessage(frame);
        // A valid frame queued right behind the bad one. If the update carried on after the
        // failure, the handler would count it.
        socket.RaiseMessage(ChannelFixture.Frame(2, 1102, []));
        _f.Channel.Update();
        // The socket's close has not arrived yet: later frames and updates still decode nothing.
        socket.RaiseMessage(ChannelFixture.Frame(3, 1102, []));
        _f.Channel.Update();

        Assert.Equal(0, decoded);
        Assert.Equal(["open", $"error:{_f.Channel} update exception"], _f.Callbacks);
        Assert.Equal(1, socket.CloseRequests);
        // The failure also empties the receive queue, so the frames behind the bad one do not wait
        // there.
        Assert.Equal(0, _f.Channel.ReceiveQueueCount);
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.StartsWith($"{_f.Channel} {cause}", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
    }

    /// <summary>
    /// Each row reaches a different bound. The first fills the frame count with header-only frames
    /// of 4 bytes; the second fills the byte total with four frames of a quarter of the limit each.
    /// </summary>
    [Theory]
    [InlineData(MAX_RECEIVE_QUEUE_FRAMES, 4)]
    [InlineData(4, (int)(MAX_RECEIVE_QUEUE_BYTES / 4))]
    public void The_receive_backlog_holds_its_bound_in_frames_or_bytes_and_one_frame_more_fails_the_connection(int fit, int frameSize)
    {
        // The size in the row includes the 4-byte header, so the body gets the rest.
        var frame = ChannelFixture.Frame(1, 9, new byte[frameSize - 4]);
        var socket = _f.ConnectAndOpen();
        for (var i = 0; i < fit; i++)
        {
            socket.RaiseMessage(frame);
        }
        // Decoded frames give their room back.
        _f.Channel.Update();
        // One update removes at most its per-update maximum. In the second row only four frames
        // wait, fewer than that maximum, so the update takes them all.
        var decoded = Math.Min(fit, MAX_MSG_NUM_CAN_HANDLE_PER_UPDATE);
        for (var i = 0; i < decoded; i++)
        {
            socket.RaiseMessage(frame);
        }
        // Refilling exactly the freed room reaches the bound again without failing, so the bound
        // itself is still allowed. The byte count includes the headers.
        Assert.Equal((fit, (long)fit * frameSize), (_f.Channel.ReceiveQueueCount, _f.Channel.ReceiveQueueBytes));
        Assert.Equal(["open"], _f.Callbacks);

        // The frame that goes over the bound fails the channel as it arrives; no Update is needed.
        socket.RaiseMessage(frame);

        Assert.Equal(2, _f.Callbacks.Count);
        // The message counts the frames that were already waiting and not the one that was
        // refused.
        Assert.StartsWith($"error:{_f.Channel} receive backlog full: {fit} frames of {(long)fit * frameSize} bytes wait", _f.Callbacks[1], StringComparison.Ordinal);
        Assert.Equal(1, socket.CloseRequests);
        Assert.Equal((0, 0L), (_f.Channel.ReceiveQueueCount, _f.Channel.ReceiveQueueBytes));
        // After the failure further frames are ignored, so the queue cannot grow while the close
        // is pending.
        socket.RaiseMessage(frame);
        Assert.Equal(0, _f.Channel.ReceiveQueueCount);
    }

    /// <summary>
    /// Socket events can arrive late, after the channel has moved on to a new socket. They must not
    /// touch the new attempt's state, queues or callbacks.
    /// </summary>
    [Fact]
    public void Events_of_a_replaced_socket_are_ignored_and_connect_discards_old_queues()
    {
        var first = _f.ConnectAndOpen();
        // Left unsent on purpose, so that the next Connect has an old message to discard.
        _f.Channel.SendPackage(1, new HeartbeatReq());
        first.RaiseError("lost");
        Assert.Equal(["open", "error:lost"], _f.Callbacks);
        first.RaiseMessage(ChannelFixture.Frame(1, 1, []));

        _f.Channel.Connect();
        var second = _f.Socket;
        Assert.Equal(1, first.CloseRequests);
        Assert.Equal(0, _f.Channel.SendQueueCount);
        Assert.Equal(0, _f.Channel.ReceiveQueueCount);

        // Each kind of event is raised on the old socket. The close must not end the new attempt,
        // and the open must not make the channel look connected.
        first.RaiseClose();
        first.RaiseOpen();
        first.RaiseError("late");
        first.RaiseMessage(ChannelFixture.Frame(1, 1, []));
        Assert.Equal(EStatus.Connecting, _f.Channel.state);
        Assert.Equal(0, _f.Channel.ReceiveQueueCount);
        Assert.Equal(2, _f.Callbacks.Count);

        // Only the current socket's open completes the connection.
        second.RaiseOpen();
        Assert.True(_f.Channel.IsConnected);
    }

    /// <summary>
    /// Both queues hold something before Dispose, so the checks show that it empties them at once
    /// instead of waiting for the socket's close.
    /// </summary>
    [Fact]
    public void Dispose_closes_the_socket_and_silences_every_callback()
    {
        var socket = _f.ConnectAndOpen();
        _f.Channel.SendPackage(1, new HeartbeatReq());
        socket.RaiseMessage(ChannelFixture.Frame(1, 1, []));
        _f.Channel.Dispose();

        Assert.Equal(EStatus.Unconnected, _f.Channel.state);
        Assert.Equal(1, socket.CloseRequests);
        Assert.Equal(0, _f.Channel.SendQueueCount);
        Assert.Equal(0, _f.Channel.ReceiveQueueCount);
        socket.RaiseError("after dispose");
        socket.RaiseClose();
        socket.RaiseOpen();
        _f.Channel.Update();
        // Even the close caused by Dispose raises no callback; only the open from before it is
        // recorded.
        Assert.Equal(["open"], _f.Callbacks);
        Assert.Empty(socket.Sent);
    }

    [Fact]
    public void A_handler_that_disposes_the_channel_ends_the_update_without_callbacks()
    {
        // Disposes the channel from inside its own decoding loop, so Update must notice the change
        // when the handler returns.
        _f.Decoder.RegisterMessageHandler(new CommonMsgHandler<ChatNotice>(1102, ChatNotice.Parser, _ => _f.Channel.Dispose()));
        var socket = _f.ConnectAndOpen();
        _f.Channel.SendPackage(1, new HeartbeatReq());
        socket.RaiseMessage(ChannelFixture.Frame(1, 1102, []));
        socket.RaiseMessage(ChannelFixture.Frame(2, 1102, []));
        _f.Channel.Update();
        Assert.Equal(["open"], _f.Callbacks);
        // The heartbeat was queued before the update and is still not sent, so received frames are
        // handled before the send queue is written.
        Assert.Empty(socket.Sent);
    }

    [Fact]
    public void An_invalid_address_leaves_the_channel_unconnected_without_callbacks()
    {
        using var host = new GameHost();
        using var log = new LogCapture();
        var channel = new WebSocketChannel("not an address", new MsgDecoder());
        var called = false;
        channel.onErrorEvt += (_, _) => called = true;
        channel.onCloseEvt += _ => called = true;
        channel.Connect();
        // Gives a callback that might be posted to a later frame the chance to run before the
        // check that none did.
        host.RunFrames(3);
        Assert.Equal(EStatus.Unconnected, channel.state);
        Assert.False(called);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith($"{channel} connect failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a message whose serialized size is exactly the given one. For 4096 the text has 4093
    /// letters, each one byte in UTF-8, plus 3 bytes of tag and length.
    /// </summary>
    private static ChatReq ChatOfSize(int size)
    {
        // Field 1 tag (1 byte) + length varint (2 bytes for 128..16383) + text.
        var message = new ChatReq { Text = new string('a', size - 3) };
        // Fails here if the overhead is not 3 bytes, so that a wrong size does not blur the limit
        // test.
        Assert.Equal(size, message.CalculateSize());
        return message;
    }

    /// <summary>A message class as older generated or hand-written code has it: the coded-stream writer only.</summary>
    /// <summary>Shaped like current generated code (span writer included) around a field of the older class.</summary>
    private sealed class ChatEnvelope : IMessage<ChatEnvelope>, IBufferMessage
    {
        public HandWrittenChat? Inner;

        /// <summary>
        /// Borrows ChatReq's descriptor because this class has none generated for it; IMessage
        /// requires the property.
        /// </summary>
        public MessageDescriptor Descriptor => ChatReq.Descriptor;

        /// <summary>
        /// One tag byte plus the length-prefixed inner message. It must match what InternalWriteTo
        /// writes, since the size is computed separately from the bytes.
        /// </summary>
        public int CalculateSize() => Inner == null ? 0 : 1 + CodedOutputStream.ComputeMessageSize(Inner);

        /// <summary>
        /// WriteRawMessage leads back to InternalWriteTo, so the field is written by the same code
        /// on both paths.
        /// </summary>
        public void WriteTo(CodedOutputStream output) => output.WriteRawMessage(this);

        public void InternalWriteTo(ref WriteContext output)
        {
            if (Inner != null)
            {
                // Tag 10 is field 1 with the length-delimited wire type: 1 * 8 + 2.
                output.WriteRawTag(10);
                output.WriteMessage(Inner);
            }
        }

        public void MergeFrom(CodedInputStream input) => input.ReadRawMessage(this);

        public void InternalMergeFrom(ref ParseContext input)
        {
            uint tag;
            // ReadTag returns 0 at the end of the input, which ends the loop.
            while ((tag = input.ReadTag()) != 0)
            {
                if (tag == 10)
                {
                    // Creates the inner message only if there is none yet, so a repeated
                    // occurrence of the field is read into the existing object.
                    input.ReadMessage(Inner ??= new HandWrittenChat());
                }
                else
                {
                    throw new InvalidOperationException($"Tag {tag} is not a field of the envelope.");
                }
            }
        }

        public void MergeFrom(ChatEnvelope message) => Inner = message.Inner?.Clone();

        /// <summary>
        /// Clones the inner message too, so a later change to one envelope's text does not show in
        /// the other.
        /// </summary>
        public ChatEnvelope Clone() => new() { Inner = Inner?.Clone() };

        public bool Equals(ChatEnvelope? other) => other != null && Equals(other.Inner, Inner);
    }

    /// <summary>
    /// Implements IMessage but not IBufferMessage, so it can be written only through a
    /// CodedOutputStream. Its single field has the same tag as ChatReq's text, which lets the tests
    /// compare the bytes and parse them with ChatReq.Parser.
    /// </summary>
    private sealed class HandWrittenChat : IMessage<HandWrittenChat>
    {
        public string Text = "";

        public MessageDescriptor Descriptor => ChatReq.Descriptor;

        /// <summary>
        /// Empty text counts as zero bytes, in step with WriteTo, which then leaves the field out.
        /// </summary>
        public int CalculateSize() => Text.Length == 0 ? 0 : 1 + CodedOutputStream.ComputeStringSize(Text);

        public void WriteTo(CodedOutputStream output)
        {
            if (Text.Length > 0)
            {
                output.WriteRawTag(10);
                output.WriteString(Text);
            }
        }

        public void MergeFrom(CodedInputStream input)
        {
            uint tag;
            while ((tag = input.ReadTag()) != 0)
            {
                if (tag == 10)
                {
                    Text = input.ReadString();
                }
                else
                {
                    throw new InvalidOperationException($"Tag {tag} is not a field of the envelope.");
                }
            }
        }

        public void MergeFrom(HandWrittenChat message) => Text = message.Text;

        public HandWrittenChat Clone() => new() { Text = Text };

        public bool Equals(HandWrittenChat? other) => other?.Text == Text;
    }
}
