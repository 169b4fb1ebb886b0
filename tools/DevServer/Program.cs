using CommandLineSupport;
using DevServer;
using DevServer.Content;
using DevServer.Game;
using DevServer.Modules;

// Local servers for play and tests, bound to loopback only (options: DevServerOptions).
const int EXIT_USAGE = 2;
var parse = CommandLines.Parse(DevServerOptions.Create(), args);
if (CommandLines.Answer(parse, EXIT_USAGE) is { } exit)
{
    return exit;
}
DevServerOptions options;
try
{
    options = DevServerOptions.Read(parse);
}
catch (ArgumentException e)
{
    return CommandLines.Fail(parse, e.Message, EXIT_USAGE);
}
ServerModuleHandlers? module = null;
if (options.ServerModule != null)
{
    try
    {
        module = ServerModuleLoader.Load(options.ServerModule, GameServer.BUILT_IN_SWITCHES);
    }
    catch (InvalidDataException e)
    {
        Console.Error.WriteLine($"DevServer: {e.Message}");
        return 1;
    }
}
var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
builder.Logging.ClearProviders();
builder.WebHost.UseUrls(options.Urls);
var app = builder.Build();
if (options.ContentRoot != null)
{
    ContentServer.Map(app, options);
}
if (module != null)
{
    GameServer.Map(app, module);
}
try
{
    await app.StartAsync();
}
catch (Exception e) when (e is IOException or InvalidOperationException)
{
    // A port in use or an address that cannot be bound.
    Console.Error.WriteLine($"DevServer: cannot listen on {options.Urls}: {e.Message}");
    return 1;
}
ParentWatch.StopWhenGone(app, options);
foreach (var address in app.Urls)
{
    // Parents (tests, the desktop client) read this line to learn the port.
    Console.WriteLine($"DevServer listening on {address}");
}
await app.WaitForShutdownAsync();
return 0;
