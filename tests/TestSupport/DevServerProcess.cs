using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;

namespace TestSupport;

/// <summary>
/// The real DevServer as a child process on 127.0.0.1 with a free port, for integration tests (content
/// server, and with "--game" the game server). The port is read from its "DevServer listening on" line;
/// the process is killed on dispose.
/// </summary>
public sealed class DevServerProcess : IDisposable
{
    private const string LISTENING_MARKER = "DevServer listening on ";
    private static readonly HttpClient _control = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly DotnetProcess _process;

    private DevServerProcess(DotnetProcess process, string baseUrl)
    {
        _process = process;
        BaseUrl = baseUrl;
    }

    /// <summary>e.g. "http://127.0.0.1:41234".</summary>
    public string BaseUrl { get; }

    /// <summary>The game endpoint (servers started with "--game").</summary>
    public string WebSocketUrl => "ws" + BaseUrl["http".Length..] + "/ws";

    public bool HasExited => _process.HasExited;

    /// <summary>Starts the server with extra arguments (e.g. "--content", dir) and waits until it listens.</summary>
    public static DevServerProcess Start(params string[] args)
    {
        var arguments = new List<string> { RepoPaths.ToolDll("DevServer") };
        arguments.AddRange(args);
        if (!args.Contains("--urls"))
        {
            arguments.AddRange(["--urls", "http://127.0.0.1:0"]);
        }
        // The server watches the test process, so a test host that dies does not leave it running.
        arguments.AddRange(["--parent-pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture)]);
        var process = DotnetProcess.Start(arguments);
        try
        {
            var line = process.WaitForLine(l => l.StartsWith(LISTENING_MARKER, StringComparison.Ordinal), TimeSpan.FromSeconds(60), "the DevServer's address");
            return new DevServerProcess(process, line[LISTENING_MARKER.Length..].Trim().TrimEnd('/'));
        }
        catch
        {
            process.Dispose();
            throw;
        }
    }

    public static DevServerProcess StartContent(string contentRoot) => Start("--content", contentRoot);

    public static DevServerProcess StartGame() => Start("--game");

    public string Url(string relative) => $"{BaseUrl}/{relative.TrimStart('/')}";

    /// <summary>Replaces the fault rules (objects with Path, FailFirst, Status, TruncateAt, AbortAfter, StallAfter, Corrupt, BytesPerSecond).</summary>
    public void SetFaults(params object[] rules)
    {
        using var response = _control.Send(new HttpRequestMessage(HttpMethod.Post, Url("_faults")) { Content = JsonContent.Create(rules) });
        response.EnsureSuccessStatusCode();
    }

    public void ClearFaults() => Send(HttpMethod.Delete, "_faults");

    /// <summary>The server's per-file statistics as JSON: { files: { path: { requests, bytesSent, ranges } }, maxInFlight }.</summary>
    public JsonElement Stats()
    {
        using var response = _control.Send(new HttpRequestMessage(HttpMethod.Get, Url("_stats")));
        response.EnsureSuccessStatusCode();
        using var doc = JsonDocument.Parse(response.Content.ReadAsStream());
        return doc.RootElement.Clone();
    }

    public void ResetStats() => Send(HttpMethod.Delete, "_stats");

    /// <summary>Calls a game-server test switch, e.g. "flood?n=10", and returns the number of connections it reached.</summary>
    public int Switch(string pathAndQuery)
    {
        using var response = _control.Send(new HttpRequestMessage(HttpMethod.Post, Url("_game/" + pathAndQuery)));
        response.EnsureSuccessStatusCode();
        using var reader = new StreamReader(response.Content.ReadAsStream());
        return int.Parse(reader.ReadToEnd(), CultureInfo.InvariantCulture);
    }

    /// <summary>GET /_game/status: open game connections and the sequence-number violations counted so far.</summary>
    public GameServerStatus Status()
    {
        using var response = _control.Send(new HttpRequestMessage(HttpMethod.Get, Url("_game/status")));
        response.EnsureSuccessStatusCode();
        return JsonSerializer.Deserialize<GameServerStatus>(response.Content.ReadAsStream(), new JsonSerializerOptions(JsonSerializerDefaults.Web))!;
    }

    /// <summary>GET /_game/chat: the latest chat lines the game server relayed ("sender: text"), oldest first.</summary>
    public string[] ChatLines()
    {
        using var response = _control.Send(new HttpRequestMessage(HttpMethod.Get, Url("_game/chat")));
        response.EnsureSuccessStatusCode();
        return JsonSerializer.Deserialize<string[]>(response.Content.ReadAsStream())!;
    }

    /// <summary>Ends the server at once, as a crash would.</summary>
    public void Kill() => _process.Kill();

    public void Dispose() => _process.Dispose();

    public override string ToString() => BaseUrl;

    private void Send(HttpMethod method, string path)
    {
        using var response = _control.Send(new HttpRequestMessage(method, Url(path)));
        response.EnsureSuccessStatusCode();
    }
}
