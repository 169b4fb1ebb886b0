/*
 * Runs an in-process Kestrel server that accepts WebSocket connections over TLS and discards what
 * clients send until they close. StartAsync creates the certificate, starts the app on a loopback
 * port and returns an instance carrying the URL to connect to and the certificate to trust. The
 * constructor is private, so an instance exists only once its server is listening. The caller owns
 * it and stops the server through DisposeAsync.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Integration.Tests.Session;

/// <summary>A wss:// endpoint on 127.0.0.1 with a self-signed certificate made for the test; it accepts and holds connections.</summary>
public sealed class TlsEndpoint : IAsyncDisposable
{
    private readonly WebApplication _app;

    private TlsEndpoint(WebApplication app, X509Certificate2 certificate, string url)
    {
        _app = app;
        Certificate = certificate;
        Url = url;
    }

    /// <summary>The certificate's public part, as a client would be given it to trust.</summary>
    public X509Certificate2 Certificate { get; }

    public string Url { get; }

    /// <param name="hostName">The name the certificate is issued for (besides nothing else).</param>
    public static async Task<TlsEndpoint> StartAsync(string hostName)
    {
        var certificate = CreateCertificate(hostName);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so endpoints can run side by side. The number
        // is known only after StartAsync, which is why the URL is built last.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(certificate)));
        var app = builder.Build();
        app.UseWebSockets();
        app.Map("/ws", async (HttpContext context) =>
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var buffer = new byte[256];
            // A message longer than 256 bytes just takes several turns, each overwriting the
            // buffer.
            while (!context.RequestAborted.IsCancellationRequested)
            {
                var result = await socket.ReceiveAsync(buffer, context.RequestAborted);
                if (result.MessageType == System.Net.WebSockets.WebSocketMessageType.Close)
                {
                    return;
                }
            }
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(address).Port;
        // RawData is the encoded certificate without its private key. The URL uses the loopback
        // address whatever hostName is, so a client's name check passes only if hostName is that
        // address.
        return new TlsEndpoint(app, X509CertificateLoader.LoadCertificate(certificate.RawData), $"wss://127.0.0.1:{port}/ws");
    }

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();

    private static X509Certificate2 CreateCertificate(string hostName)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest($"CN={hostName}", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // Clients match an IP address only against IP entries, so "localhost" becomes a DNS entry
        // and a literal address an IP entry.
        if (IPAddress.TryParse(hostName, out var ip))
        {
            names.AddIpAddress(ip);
        }
        else
        {
            names.AddDnsName(hostName);
        }
        request.CertificateExtensions.Add(names.Build());
        // Marked as a certificate authority, matching KeyCertSign below, so a client can take it
        // as its own trust root.
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment | X509KeyUsageFlags.KeyCertSign, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        // Starting five minutes back tolerates small clock differences.
        using var created = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        // Kestrel on Linux needs the key in a form it can hand to the TLS layer.
        return X509CertificateLoader.LoadPkcs12(created.Export(X509ContentType.Pfx), null);
    }
}
