using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Engine.Net.Tests;

/// <summary>An in-process web app with WebSockets on a free 127.0.0.1 port, for servers written inside tests.</summary>
public static class LoopbackWebApp
{
    /// <param name="map">Adds the app's routes.</param>
    /// <returns>The running app and its WebSocket base address, e.g. "ws://127.0.0.1:41234".</returns>
    public static async Task<(WebApplication App, string WsAddress)> StartAsync(Action<WebApplication> map)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.UseWebSockets();
        map(app);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (app, address.Replace("http://", "ws://", StringComparison.Ordinal));
    }
}
