using System.CommandLine;
using System.Reflection;
using CommandLineSupport;

namespace DevServer;

/// <summary>Command-line options of the DevServer; a fault in them that the parser cannot see is an <see cref="ArgumentException"/> naming the option.</summary>
public sealed class DevServerOptions
{
    private const string DEFAULT_URLS = "http://127.0.0.1:0";

    /// <summary>The assembly metadata key under which the build records the default server module, relative to the server's folder.</summary>
    public const string DEFAULT_MODULE_METADATA = "DefaultServerModule";

    private static readonly Option<string?> _content = CommandLines.Text("--content", "DIR", "serve a content-server folder (static files with range requests, fault switches)");
    private static readonly Option<string?> _game = CommandLines.Flag("--game", "serve the game WebSocket endpoint at /ws and its test switches under /_game");
    private static readonly Option<string?> _serverModule = CommandLines.Text("--server-module", "FILE",
        $"with --game: the server-logic assembly whose handlers answer the game's messages (default: {DefaultModuleText()})");
    private static readonly Option<string?> _urls = CommandLines.Text("--urls", "URL",
        $"one loopback http:// address, e.g. http://127.0.0.1:8080 (port 0 picks a free one; default: {DEFAULT_URLS})");
    private static readonly Option<string?> _parentPid = CommandLines.WholeNumber("--parent-pid", "N", "stop when process N ends", 1,
        static pid => $"--parent-pid needs a process id, got '{pid}'");

    public string Urls { get; private init; } = DEFAULT_URLS;

    /// <summary>Folder served as the content server root, or null when content mode is off.</summary>
    public string? ContentRoot { get; private init; }

    public bool Game { get; private init; }

    /// <summary>The server module of game mode (a full path), or null when game mode is off.</summary>
    public string? ServerModule { get; private init; }

    /// <summary>The process whose end stops the server, or null.</summary>
    public int? ParentPid { get; private init; }

    public static Command Create()
    {
        var command = CommandLines.Root("DevServer", "Local content server and game server for play and tests, on loopback only.");
        command.Options.Add(_content);
        command.Options.Add(_game);
        command.Options.Add(_serverModule);
        command.Options.Add(_urls);
        command.Options.Add(_parentPid);
        return command;
    }

    /// <summary>The options of a parse without faults; what they mean together is checked here.</summary>
    public static DevServerOptions Read(ParseResult result)
    {
        var content = result.GetValue(_content);
        var game = result.IsSet(_game);
        var module = result.GetValue(_serverModule);
        if (module != null && !game)
        {
            throw new ArgumentException("--server-module needs --game");
        }
        var o = new DevServerOptions
        {
            Urls = result.GetValue(_urls) ?? DEFAULT_URLS,
            ContentRoot = content == null ? null : Path.GetFullPath(content),
            Game = game,
            ServerModule = !game ? null : module != null ? Path.GetFullPath(module) : DefaultModule(),
            ParentPid = result.GetNumber(_parentPid),
        };
        if (!Uri.TryCreate(o.Urls, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || !uri.IsLoopback
            || uri.AbsolutePath != "/" || o.Urls.Contains(';'))
        {
            throw new ArgumentException($"--urls must be one loopback http:// address such as http://127.0.0.1:8080, got '{o.Urls}'");
        }
        if (o.ContentRoot != null && !Directory.Exists(o.ContentRoot))
        {
            throw new ArgumentException($"--content folder {o.ContentRoot} does not exist");
        }
        if (o.Game && o.ServerModule == null)
        {
            throw new ArgumentException("--game needs --server-module FILE: this DevServer was built without a default server module");
        }
        if (o.ContentRoot == null && !o.Game)
        {
            throw new ArgumentException("nothing to serve: give --content DIR, --game or both");
        }
        if (o.ServerModule != null && !File.Exists(o.ServerModule))
        {
            throw new ArgumentException($"--server-module file {o.ServerModule} does not exist");
        }
        return o;
    }

    /// <summary>The module the build put beside the server, or null when it was built without one.</summary>
    private static string? DefaultModule()
    {
        var relative = typeof(DevServerOptions).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == DEFAULT_MODULE_METADATA)?.Value;
        return string.IsNullOrEmpty(relative) ? null : Path.Combine(AppContext.BaseDirectory, relative);
    }

    private static string DefaultModuleText() => DefaultModule() is { } path ? Path.GetRelativePath(AppContext.BaseDirectory, path) : "none built in";
}
