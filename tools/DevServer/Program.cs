using DevServer;
using DevServer.Content;
using DevServer.Game;

// Local servers for play and tests, bound to loopback only.
//   --content DIR   serve a content-server folder (static files with range requests, fault switches)
//   --game          serve the game WebSocket endpoint at /ws
//   --urls URL      e.g. http://127.0.0.1:8080 (port 0 picks a free one; the chosen address is printed)
//   --parent-pid N  stop when process N ends (a client that starts this server as its child)
var options = DevServerOptions.Parse(args);
var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
builder.Logging.ClearProviders();
builder.WebHost.UseUrls(options.Urls);
var app = builder.Build();
if (options.ContentRoot != null)
{
    ContentServer.Map(app, options);
}
if (options.Game)
{
    GameServer.Map(app, options);
}
await app.StartAsync();
ParentWatch.StopWhenGone(app, options);
foreach (var address in app.Urls)
{
    // Parents (tests, the desktop client) read this line to learn the port.
    Console.WriteLine($"DevServer listening on {address}");
}
await app.WaitForShutdownAsync();
