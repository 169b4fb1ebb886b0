/*
 * Drives VersionManager.CoRequestRemoteConfig as a coroutine against a loopback HTTP server and
 * checks the retries, the skipped play modes and the limits on the body. A test starts its server
 * first, because StartHost needs the address for PackageSettings.CDN_URL, then starts the
 * coroutine and steps frames until the task is done. Results are read from the server's request
 * list, the log and the static RemoteConfig.Default.
 */
using System.Net;
using Engine.Assets.Package;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Framework.Events;
using Engine.Framework.Singletons;
using Game;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Version;

public class RemoteConfigRequestTests
{
    /// <summary>
    /// Simulated seconds per frame. It also sets how late a wait may end, since a coroutine resumes
    /// on a frame.
    /// </summary>
    private const float DT = 0.05f;
    private const string CONFIG_BODY = """{"ResVer":"2031-01-01-0100","ReviewVersion":"9.9.9"}""";

    [Fact]
    public void Failed_fetches_wait_1_2_and_4_seconds_before_the_fourth_try_which_is_parsed()
    {
        using var server = ScriptedContentServer(HttpStatusCode.InternalServerError, HttpStatusCode.NotFound, HttpStatusCode.BadGateway);
        using var host = StartHost(PlayMode.HostPlayMode, server.BaseUrl);
        var log = new TimedLogSink();
        Log.AddSink(log);
        try
        {
            var task = SingletonHost.StartCoroutine(VersionManager.CoRequestRemoteConfig());

            // The frame limit makes a request that never ends fail the test instead of looping
            // forever.
            Assert.True(host.RunUntil(() => task.IsDone, maxFrames: 5_000_000, dt: DT));

            // The path is built from the pack information, for example
            // /Android/norvel/rconfig.json for an Android pack of type norvel.
            var expectedPath = "/" + VersionManager.PackInfo.PackPlatform + "/" + VersionManager.PackInfo.PackType + "/rconfig.json";
            Assert.Equal(Enumerable.Repeat(expectedPath, 4), server.RequestedPaths);
            Assert.Equal("remoteConfigUrl: " + server.BaseUrl + expectedPath, log.First("remoteConfigUrl: ").Message);
            Assert.Equal(["1s后ReFetch RemoteConfig", "2s后ReFetch RemoteConfig", "4s后ReFetch RemoteConfig"], log.Lines("s后ReFetch RemoteConfig").Select(l => l.Message));
            // Four tries give four URL lines and three wait lines, so wait i is followed by URL
            // line i + 1.
            var urls = log.Lines("remoteConfigUrl: ").ToList();
            var waits = log.Lines("s后ReFetch RemoteConfig").ToList();
            for (var i = 0; i < 3; i++)
            {
                // Nothing but the wait lies between a wait line and the next try.
                var waited = urls[i + 1].Time - waits[i].Time;
                // The expected waits are 2^i seconds, plus at most one frame and a small rounding
                // margin: for i = 2 the range is 3.999 to 4.051.
                Assert.InRange(waited, Math.Pow(2, i) - 1e-3, Math.Pow(2, i) + DT + 1e-3);
            }
            Assert.Equal("RemoteConfig: " + CONFIG_BODY, log.First("RemoteConfig: ").Message);
            Assert.Equal("2031-01-01-0100", RemoteConfig.Default.ResVer);
        }
        finally
        {
            // The sink is registered on the static Log, so it has to come off even when an
            // assertion fails.
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// The task is already done when StartCoroutine returns, without a single frame. The server
    /// would answer a stray request with a valid configuration, so such a fetch would show both in
    /// the path list and as a replaced "kept".
    /// </summary>
    [Theory]
    [InlineData(PlayMode.OfflinePlayMode)]
    [InlineData(PlayMode.EditorSimulateMode)]
    public void Offline_and_editor_modes_fetch_nothing(PlayMode mode)
    {
        using var server = ScriptedContentServer();
        using var host = StartHost(mode, server.BaseUrl);
        RemoteConfig.ParseFrom("""{"ResVer":"kept"}""");

        var task = SingletonHost.StartCoroutine(VersionManager.CoRequestRemoteConfig());

        Assert.True(task.IsDone);
        Assert.Empty(server.RequestedPaths);
        Assert.Equal("kept", RemoteConfig.Default.ResVer);
    }

    /// <summary>
    /// The reply starts with the character U+FEFF ahead of the opening brace, and ResVer must still
    /// be read.
    /// </summary>
    [Fact]
    public void A_configuration_served_with_a_byte_order_mark_is_parsed()
    {
        using var server = new LoopbackHttpServer(_ => HttpReply.Json("\uFEFF{\"ResVer\":\"2032-02-02-0200\"}"));
        using var host = StartHost(PlayMode.HostPlayMode, server.BaseUrl);

        var task = SingletonHost.StartCoroutine(VersionManager.CoRequestRemoteConfig());

        Assert.True(host.RunUntil(() => task.IsDone, maxFrames: 5_000_000, dt: DT));
        Assert.Equal("2032-02-02-0200", RemoteConfig.Default.ResVer);
    }

    [Fact]
    public void A_configuration_above_one_mebibyte_is_ignored_without_retries_and_a_long_one_is_logged_cut()
    {
        // The server callback may run on another thread, hence the volatile reads and writes of
        // this captured variable.
        var body = "";
        using var server = new LoopbackHttpServer(_ => HttpReply.Json(Volatile.Read(ref body)));
        using var host = StartHost(PlayMode.HostPlayMode, server.BaseUrl);
        using var log = new LogCapture();
        RemoteConfig.ParseFrom("""{"ResVer":"kept"}""");
        // Spaces before the closing brace keep the JSON valid, so size is the sole reason to
        // refuse it. The other characters number 28, which puts the body 28 bytes over the limit.
        var padding = new string(' ', VersionManager.REMOTE_CONFIG_MAX_BYTES);
        Volatile.Write(ref body, "{\"ResVer\":\"2033-03-03-0300\"" + padding + "}");

        var task = SingletonHost.StartCoroutine(VersionManager.CoRequestRemoteConfig());
        Assert.True(host.RunUntil(() => task.IsDone, maxFrames: 5_000_000, dt: DT));

        Assert.Equal("kept", RemoteConfig.Default.ResVer);
        // One request in total shows that an oversized body is final and, unlike an HTTP error, is
        // not tried again.
        Assert.Equal(1, server.Requests);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("RemoteConfig ignored: ", StringComparison.Ordinal));

        Volatile.Write(ref body, "{\"ResVer\":\"2033-03-03-0300\"" + padding[..5000] + "}");
        task = SingletonHost.StartCoroutine(VersionManager.CoRequestRemoteConfig());
        Assert.True(host.RunUntil(() => task.IsDone, maxFrames: 5_000_000, dt: DT));

        Assert.Equal("2033-03-03-0300", RemoteConfig.Default.ResVer);
        var line = Assert.Single(log.Messages, m => m.StartsWith("RemoteConfig: ", StringComparison.Ordinal));
        // 5000 spaces plus the 28 other characters give 5028. The suffix states the full length
        // while the logged line itself stays near MAX_LOGGED_CHARS, with 100 characters of room
        // for the prefix and suffix.
        Assert.EndsWith("... (5028 chars in all)", line, StringComparison.Ordinal);
        Assert.True(line.Length < RemoteConfig.MAX_LOGGED_CHARS + 100);
    }

    /// <summary>
    /// The event bus and singleton host are initialised on the new host before PatchManager is
    /// created in it. The caller owns the returned host and must dispose it.
    /// </summary>
    private static GameHost StartHost(PlayMode mode, string cdn)
    {
        var host = new GameHost();
        EventBus.Initialize();
        SingletonHost.Initialize();
        SingletonHost.CreateSingleton<PatchManager>().PlayMode = mode;
        PackageSettings.CDN_URL = cdn;
        return host;
    }

    /// <summary>A loopback content server answering the given failures first, then the configuration.</summary>
    private static LoopbackHttpServer ScriptedContentServer(params HttpStatusCode[] failures)
    {
        var left = new Queue<HttpStatusCode>(failures);
        return new LoopbackHttpServer(_ =>
        {
            // Requests may be handled on different threads, so the queue is guarded. Once it is
            // empty, all later requests get the configuration.
            lock (left)
            {
                return left.TryDequeue(out var status) ? HttpReply.Text("error", (int)status) : HttpReply.Json(CONFIG_BODY);
            }
        });
    }
}
