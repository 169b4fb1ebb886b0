/*
 * Runs WebSocketClient against a real loopback server and checks which events it raises, in what
 * order and on which thread. Network work goes on in the background, but events reach the handlers
 * only when the game host steps, so tests either step until a condition holds or spin without
 * stepping to show that nothing is delivered. Record turns events into short strings, and most
 * tests compare that list. A connection's list ends with "close", preceded by one error if it
 * failed.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Core.Loop;
using Engine.Net.WebSockets;
using TestSupport;

namespace Engine.Net.Tests;

public sealed class WebSocketClientTests : IAsyncLifetime
{
    private LoopbackWebSocketServer _server = null!;
    private GameHost _host = null!;

    public async Task InitializeAsync()
    {
        // The server comes first because the tests build client URLs from its address; disposal
        // runs the other way round.
        _server = await LoopbackWebSocketServer.StartAsync();
        _host = new GameHost();
    }

    public async Task DisposeAsync()
    {
        _host.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public void Echo_delivers_messages_in_order_on_the_main_thread_from_the_frame_step()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var client = new WebSocketClient(_server.Url("/echo"));
        // Subscribed before Connect, so no event can be missed.
        var events = Record(client, mainThread);
        // Queued before the handshake: sent once open.
        client.Send([1]);
        client.Connect();
        for (var i = 2; i <= 300; i++)
        {
            // Low byte first, so that numbers above 255 stay distinct: 300 is sent as 44, 1 and
            // recorded as "msg:44.1".
            client.Send([(byte)i, (byte)(i >> 8)]);
        }
        // Far larger than the other messages, to show that size changes neither the content nor
        // the order.
        var large = new byte[200_000];
        Random.Shared.NextBytes(large);
        client.Send(large);

        // 1 queued before Connect, 299 from the loop and 1 large message make 301.
        Assert.True(_host.StepUntil(() => events.Count(e => e.StartsWith("msg", StringComparison.Ordinal)) == 301));
        Assert.Equal("open", events[0]);
        var messages = events.Where(e => e.StartsWith("msg", StringComparison.Ordinal)).ToList();
        Assert.Equal("msg:1", messages[0]);
        Assert.Equal(Enumerable.Range(2, 299).Select(i => $"msg:{(byte)i}.{i >> 8}"), messages.Skip(1).Take(299));
        Assert.Equal($"msg:{large[0]}.{large[1]}/200000", messages[300]);

        client.Close();
        Assert.True(_host.StepUntil(() => events[^1] == "close"));
        Assert.DoesNotContain(events, e => e.StartsWith("error", StringComparison.Ordinal));
        // The server counts on its own thread after replying, so the number may lag behind the
        // client's close event and has to be awaited.
        Assert.True(_host.StepUntil(() => _server.CleanClientCloses == 1));
    }

    [Fact]
    public void A_burst_while_no_frame_runs_waits_in_the_socket_beyond_the_undelivered_bound()
    {
        // 64 messages of 256 KiB are 16 MiB in total, sixteen times the bound set below, so the
        // client cannot hold the burst without exceeding it.
        const int SIZE = 256 * 1024;
        const int COUNT = 64;
        var settings = new WebSocketClientSettings { MaxUndeliveredBytes = 1 << 20 };
        var client = new WebSocketClient(_server.Url($"/burst?n={COUNT}&size={SIZE}"), settings);
        var received = 0;
        client.MessageReceived += (_, _) => received++;
        client.Connect();

        // No frame delivers: the client reads past the bound by the message that crossed it, then stops reading.
        Assert.True(SpinWait.SpinUntil(() => client.UndeliveredBytes > settings.MaxUndeliveredBytes, TimeSpan.FromSeconds(30)));
        var peak = 0L;
        Assert.True(_host.StepUntil(() =>
        {
            peak = Math.Max(peak, client.UndeliveredBytes);
            return received == COUNT;
        }));

        // The bound is checked between messages, so one message may overshoot it: at most 1 MiB +
        // 256 KiB = 1,310,720 bytes.
        Assert.InRange(peak, settings.MaxUndeliveredBytes, settings.MaxUndeliveredBytes + SIZE);
        // Delivering a message gives its bytes back, so the count returns to zero once the last
        // has been handled.
        Assert.Equal(0, client.UndeliveredBytes);
        client.Close();
    }

    [Fact]
    public void Nothing_is_delivered_without_a_frame()
    {
        var client = new WebSocketClient(_server.Url("/echo"));
        var events = Record(client, Environment.CurrentManagedThreadId);
        client.Connect();
        client.Send([7]);
        // The network finishes on its own threads (open and the echo queued); only the frame step may raise them.
        Assert.True(SpinWait.SpinUntil(() => client.PendingEventCount == 2, TimeSpan.FromSeconds(30)), "the echo never arrived");
        // Both events are waiting at this point, yet no handler has run, because the host has not
        // stepped.
        Assert.Empty(events);
        Assert.True(_host.StepUntil(() => events.Count == 2));
        Assert.Equal(["open", "msg:7"], events);
        client.Close();
        Assert.True(_host.StepUntil(() => events[^1] == "close"));
    }

    public static TheoryData<string, string> FailingPeers => new()
    {
        { "/abort", "" },
        { "/text", "Text message" },
        { "/big?n=70000", "larger than 65536 bytes" },
        { "/refuse", "403" },
    };

    [Theory]
    [MemberData(nameof(FailingPeers))]
    public void A_failing_peer_gives_one_error_then_close(string path, string errorText)
    {
        // The limit lies below the 70000 bytes that the /big route is asked for, so that message
        // must be refused.
        var client = new WebSocketClient(_server.Url(path), new WebSocketClientSettings { MaxMessageBytes = 65536 });
        var events = Record(client, Environment.CurrentManagedThreadId);
        client.Connect();
        Assert.True(_host.StepUntil(() => events.Count > 0 && events[^1] == "close"));
        var errors = events.Where(e => e.StartsWith("error:", StringComparison.Ordinal)).ToList();
        Assert.Single(errors);
        Assert.Contains(errorText, errors[0], StringComparison.Ordinal);
        // Checked from the end, because an "open" may come first: /text fails after the handshake,
        // /refuse during it.
        Assert.Equal(errors[0], events[^2]);
    }

    [Fact]
    public void Connection_refused_on_a_closed_port_gives_error_then_close()
    {
        // Binding to port 0 yields a free port; stopping the listener leaves a port number on
        // which nothing accepts connections.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var client = new WebSocketClient($"ws://127.0.0.1:{port}/ws");
        var events = Record(client, Environment.CurrentManagedThreadId);
        client.Connect();
        // Exactly two events, so "open" was not raised for a connection that never came about.
        Assert.True(_host.StepUntil(() => events.Count == 2));
        Assert.StartsWith("error:", events[0], StringComparison.Ordinal);
        Assert.Contains("refused", events[0], StringComparison.OrdinalIgnoreCase);
        Assert.Equal("close", events[1]);
    }

    [Fact]
    public void A_clean_close_by_the_peer_is_a_close_without_error_and_the_ended_client_takes_close_and_dispose()
    {
        var client = new WebSocketClient(_server.Url("/close"));
        var events = Record(client, Environment.CurrentManagedThreadId);
        client.Connect();
        Assert.True(_host.StepUntil(() => events.Count > 0 && events[^1] == "close"));
        Assert.Equal(["open", "close"], events);
        Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.NormalClosure, client.PeerCloseStatus);

        // The closed event released the client's cancellation sources; its owner may still close it.
        client.Close();
        client.Dispose();
        // A further frame gives any extra event the chance to be raised before the list is
        // compared again.
        _host.Step();
        Assert.Equal(["open", "close"], events);
    }

    [Fact]
    public void A_peer_that_stops_answering_pings_surfaces_as_error_and_close()
    {
        // Pings go out after 100 ms and an answer is due within 300 ms. The silent route never
        // reads, so no pong comes back, and the short times keep the test quick.
        var settings = new WebSocketClientSettings { KeepAliveInterval = TimeSpan.FromMilliseconds(100), KeepAliveTimeout = TimeSpan.FromMilliseconds(300) };
        var client = new WebSocketClient(_server.Url("/silent"), settings);
        var events = Record(client, Environment.CurrentManagedThreadId);
        client.Connect();
        Assert.True(_host.StepUntil(() => events.Count > 0 && events[^1] == "close"));
        Assert.Equal("open", events[0]);
        Assert.Contains("Pong", events[1], StringComparison.OrdinalIgnoreCase);
        // Open, error and close, with no second error from tearing the connection down.
        Assert.Equal(3, events.Count);
    }

    [Fact]
    public void Close_while_connecting_or_before_connect_ends_with_close_only()
    {
        var early = new WebSocketClient(_server.Url("/silent"));
        var earlyEvents = Record(early, Environment.CurrentManagedThreadId);
        // Never connected, but Close still queues a close event, which the host delivers in a
        // later frame.
        early.Close();
        var connecting = new WebSocketClient(_server.Url("/silent"));
        var connectingEvents = Record(connecting, Environment.CurrentManagedThreadId);
        connecting.Connect();
        connecting.Close();
        Assert.True(_host.StepUntil(() => earlyEvents.Count > 0 && connectingEvents.Count > 0 && connectingEvents[^1] == "close"));
        Assert.Equal(["close"], earlyEvents);
        // Whether the handshake finishes before the close is a race, so an "open" is allowed here,
        // but an error is not.
        Assert.DoesNotContain(connectingEvents, e => e.StartsWith("error", StringComparison.Ordinal));
        // Closing is final: a client closed before its first connect cannot be connected
        // afterwards.
        Assert.Throws<InvalidOperationException>(early.Connect);
    }

    /// <summary>
    /// Covers text that is no address, a valid address with the wrong scheme, and a bare path. The
    /// constructor throws, so no client exists to raise an error event.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("http://127.0.0.1/ws")]
    [InlineData("/relative")]
    public void Only_ws_and_wss_addresses_are_accepted(string address)
        => Assert.Throws<ArgumentException>(() => new WebSocketClient(address));

    /// <summary>
    /// Returns a live list that keeps growing as frames are stepped. Handlers add to it on the main
    /// thread only, so it needs no lock.
    /// </summary>
    private static List<string> Record(WebSocketClient client, int mainThread)
    {
        var events = new List<string>();
        void OnMain(string e)
        {
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            events.Add(e);
        }
        client.Opened += _ => OnMain("open");
        client.Closed += _ => OnMain("close");
        client.Error += (_, text) => OnMain("error:" + text);
        // Short messages are recorded whole, longer ones by their first two bytes and length:
        // 200000 bytes starting 5, 9 give "msg:5.9/200000". A message needs at least one byte, as
        // the last arm reads two and has no case for an empty one.
        client.MessageReceived += (_, data) => OnMain(data.Length switch
        {
            1 => $"msg:{data[0]}",
            2 => $"msg:{data[0]}.{data[1]}",
            _ => $"msg:{data[0]}.{data[1]}/{data.Length}",
        });
        return events;
    }
}
