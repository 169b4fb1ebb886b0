/*
 * Connects a WebSocketClient to a local TLS endpoint and checks whether ServerCertificateHandler
 * lets the connection open. Connect turns the client's callbacks into words in the shared _events
 * list and steps the host until the attempt has opened or closed. The tests then compare that list
 * in order and look in the captured log for the reason of a refusal.
 */
using Engine.Core.Loop;
using Engine.Net.WebSockets;
using Game.BaseSystem.Net;
using TestSupport;

namespace Integration.Tests.Session;

/// <summary>The client's certificate check against a real wss:// endpoint with a certificate made for the test.</summary>
public sealed class ServerCertificateTests : IDisposable
{
    private readonly GameHost _host = new(clock: new ManualClock());
    private readonly List<string> _events = [];
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private WebSocketClient Connect(string url, ServerCertificateHandler handler)
    {
        var client = new WebSocketClient(url, new WebSocketClientSettings { RemoteCertificateValidation = handler.ValidateCertificate }, _host);
        client.Opened += _ => _events.Add("open");
        client.Error += (_, text) => _events.Add("error");
        client.Closed += _ => _events.Add("close");
        client.Connect();
        // Waits for "close" rather than "error", because a refusal raises both and the tests
        // expect the pair.
        Assert.True(_host.StepUntil(() => _events.Contains("open") || _events.Contains("close"), timeoutSeconds: 20));
        return client;
    }

    [Fact]
    public async Task A_self_signed_certificate_is_refused_and_accepted_once_its_root_is_trusted()
    {
        await using var endpoint = await TlsEndpoint.StartAsync("127.0.0.1");

        Connect(endpoint.Url, new ServerCertificateHandler());
        Assert.Equal(["error", "close"], _events);
        Assert.True(_log.Contains("Server certificate refused: RemoteCertificateChainErrors"));

        // A leftover "close" would end the wait in the next Connect at once.
        _events.Clear();
        var trusting = new ServerCertificateHandler();
        // A self-signed certificate is its own root, so adding it here completes the chain.
        trusting.CustomTrustStore.Add(endpoint.Certificate);
        var client = Connect(endpoint.Url, trusting);
        Assert.Equal(["open"], _events);
        client.Close();
        Assert.True(_host.StepUntil(() => _events.Contains("close")));
    }

    [Fact]
    public async Task A_trusted_certificate_for_another_host_name_is_still_refused()
    {
        await using var endpoint = await TlsEndpoint.StartAsync("game.example");
        var trusting = new ServerCertificateHandler();
        trusting.CustomTrustStore.Add(endpoint.Certificate);
        // Trust settles only the chain; the host name is checked separately, so this must still
        // fail.
        Connect(endpoint.Url, trusting);
        Assert.Equal(["error", "close"], _events);
        Assert.True(_log.Contains("RemoteCertificateNameMismatch"));
    }
}
