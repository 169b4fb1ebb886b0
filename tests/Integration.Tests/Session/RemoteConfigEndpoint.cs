/*
 * Runs a small Kestrel server whose one route returns whatever Body holds at that moment and
 * counts the request. StartAsync builds and starts it and returns the instance with its real
 * address; disposing the instance stops the server.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Integration.Tests.Session;

/// <summary>A content server on 127.0.0.1 that serves one build's "rconfig.json" with the body the test sets.</summary>
public sealed class RemoteConfigEndpoint : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _requests;

    private RemoteConfigEndpoint(WebApplication app, string baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    /// <summary>
    /// Written by the test and read on request threads; volatile lets the next request see a new
    /// body without a restart.
    /// </summary>
    public volatile string Body = "{}";

    public int Requests => Volatile.Read(ref _requests);

    public static async Task<RemoteConfigEndpoint> StartAsync(string platform, string packType)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so endpoints can run side by side.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        // The handler captures this variable before the instance exists. It is filled in after the
        // start, since the chosen port is known only then, and callers learn the URL only from the
        // returned instance.
        RemoteConfigEndpoint? self = null;
        app.MapGet($"/{platform}/{packType}/rconfig.json", () =>
        {
            Interlocked.Increment(ref self!._requests);
            return Results.Text(self.Body, "application/json");
        });
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        self = new RemoteConfigEndpoint(app, address.TrimEnd('/'));
        return self;
    }

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();
}
