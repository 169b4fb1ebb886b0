/*
 * Runs a DevServer as a child process and gives tests its addresses and HTTP test switches. Start
 * finds the built DLL, launches it with dotnet and reads its output until the listening line
 * reveals the port; only then is an instance created. Switch and Status block on HTTP calls to
 * that address. The caller owns the instance and must dispose it, which ends the child.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;
using TestSupport;

namespace Integration.Tests.Net;

/// <summary>The real DevServer in game mode as a child process on a free loopback port.</summary>
public sealed partial class GameServerProcess : IDisposable
{
    /// <summary>
    /// One client serves all instances; a call that gets no answer within 10 seconds throws.
    /// </summary>
    private static readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly Process _process;

    private GameServerProcess(Process process, string httpBase)
    {
        _process = process;
        HttpBase = httpBase;
        WebSocketUrl = "ws" + httpBase[4..] + "/ws";
    }

    /// <summary>For example http://127.0.0.1:41234.</summary>
    public string HttpBase { get; }

    public string WebSocketUrl { get; }

    public static GameServerProcess Start()
    {
        var dll = FindDevServer();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, so the real address is known only from the
        // server's output.
        foreach (var arg in new[] { dll, "--game", "--urls", "http://127.0.0.1:0" })
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        // Error output is read and dropped, so the child cannot block on a full pipe.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        // ReadLine blocks until the server prints its address or exits; the watch bounds a hung start.
        var readLine = Task.Run(() =>
        {
            string? line;
            while ((line = process.StandardOutput.ReadLine()) != null)
            {
                var match = ListeningLine().Match(line);
                if (match.Success)
                {
                    return match.Groups[1].Value;
                }
            }
            return null;
        });
        // Wait returns false when the server hangs; a null result means its output ended without
        // the listening line.
        if (!readLine.Wait(TimeSpan.FromSeconds(30)) || readLine.Result == null)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"DevServer did not report its address within {watch.Elapsed.TotalSeconds:0} s ({dll}).");
        }
        // Keep draining stdout so the child never blocks on a full pipe.
        _ = process.StandardOutput.ReadToEndAsync();
        // The pattern allows a trailing slash, which would double the one added when paths are
        // appended.
        return new GameServerProcess(process, readLine.Result.TrimEnd('/'));
    }

    /// <summary>Calls a test switch, e.g. "flood?n=10", and returns the number of connections it reached.</summary>
    public int Switch(string pathAndQuery)
    {
        using var response = _http.PostAsync($"{HttpBase}/_game/{pathAndQuery}", null).GetAwaiter().GetResult();
        response.EnsureSuccessStatusCode();
        return int.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>GET /_game/status.</summary>
    public GameStatus Status()
    {
        var json = _http.GetStringAsync($"{HttpBase}/_game/status").GetAwaiter().GetResult();
        // The web defaults match property names without regard to case, so camelCase JSON fills
        // the record.
        return System.Text.Json.JsonSerializer.Deserialize<GameStatus>(json, new System.Text.Json.JsonSerializerOptions(System.Text.Json.JsonSerializerDefaults.Web))!;
    }

    public sealed record GameStatus(int Connections, int SequenceViolations);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // Kill does not wait for the end, so this gives the process up to 10 seconds to go.
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }

    /// <summary>DEVSERVER_DLL names a built server; otherwise the repository's own build output is used.</summary>
    private static string FindDevServer()
    {
        var overridden = Environment.GetEnvironmentVariable("DEVSERVER_DLL");
        if (!string.IsNullOrEmpty(overridden))
        {
            return overridden;
        }
        // The server is taken from the same build configuration as this test assembly: a Release
        // test run looks in bin/Release.
        var configuration = typeof(GameServerProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var dll = RepoPaths.Combine("tools", "DevServer", "bin", configuration, "net10.0", "DevServer.dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException("Build tools/DevServer first.", dll);
    }

    /// <summary>
    /// Matches only the loopback address passed in --urls; group 1 is the whole address with its
    /// port.
    /// </summary>
    [GeneratedRegex(@"DevServer listening on (http://127\.0\.0\.1:\d+/?)")]
    private static partial Regex ListeningLine();
}
