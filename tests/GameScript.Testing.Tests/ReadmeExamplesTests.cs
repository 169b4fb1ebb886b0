/*
 * Keeps the README's C# examples true by running the same lines in tests and comparing the text.
 * One test reads the README and this source file and requires each example line to appear here,
 * ignoring indentation. The remaining tests run those examples against a test host, with a fake
 * socket in place of the network. An example line changed on one side must therefore be changed on
 * the other.
 */
using Engine.Framework.Singletons;
using Game.BaseSystem;
using Game.BaseSystem.Net;
using GameScript.Base.Tests.Net;
using Google.Protobuf;
using Sample.Protocol;
using TestSupport;

namespace GameScript.Testing.Tests;

/// <summary>The README's examples of dialogs, toasts, requests and the test kit, run as they are written there.</summary>
public sealed class ReadmeExamplesTests
{
    [Theory]
    [InlineData("## Dialogs, toasts and requests")]
    [InlineData("## Test your game")]
    public void Every_line_of_the_sections_examples_is_a_line_these_tests_run(string heading)
    {
        var readme = File.ReadAllText(RepoPaths.Combine("README.md"));
        var start = readme.IndexOf(heading, StringComparison.Ordinal);
        Assert.True(start >= 0, $"README has no \"{heading}\" section.");
        // The search starts after the heading, so it finds the next second-level one. A "### "
        // heading does not match and stays in the section; with no later heading the section runs
        // to the end of the README.
        var end = readme.IndexOf("\n## ", start + heading.Length, StringComparison.Ordinal);
        var section = readme[start..(end < 0 ? readme.Length : end)];
        var tests = File.ReadAllLines(RepoPaths.Combine("tests", "GameScript.Testing.Tests", "ReadmeExamplesTests.cs")).Select(l => l.Trim()).ToHashSet();

        // Splitting at the fences puts text at even indexes and fenced code at odd ones: 0 is
        // text, 1 a block, 2 text again. Blocks in other languages are dropped.
        var blocks = section.Split("```").Where((_, i) => i % 2 == 1).Where(b => b.StartsWith("csharp\n", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(blocks);
        foreach (var line in blocks.SelectMany(b => b["csharp\n".Length..].Split('\n')).Select(l => l.Trim()).Where(l => l.Length > 0))
        {
            // Whole trimmed lines are compared, so a trailing comment is part of the match and a
            // statement must be broken across lines in the same places.
            Assert.True(tests.Contains(line), $"The README line \"{line}\" is not run by these tests.");
        }
    }

    [Fact]
    public void The_confirm_window_and_float_text_example_shows_its_dialog_and_toast()
    {
        using var game = SampleContent.Host();

        ConfirmWindow.Show(() => GameLogger.Info("[GameLogic] quit confirmed"), "确定要退出吗？", "退出", "提示",
            onCancel: () => GameLogger.Info("[GameLogic] quit cancelled"), cancelStr: ConfirmWindow.DEFAULT_CANCEL_TEXT);
        FloatText.Show("购买成功");

        game.WaitForWindow<ConfirmWindow>();
        game.WaitForText("购买成功");
        game.WaitForText("提示");
        game.Tap("panel/btnOk");
        Assert.True(game.Logged("[GameLogic] quit confirmed"));
        Assert.False(game.Logged("[GameLogic] quit cancelled"));
    }

    [Fact]
    public async Task The_request_example_awaits_one_response_and_calls_back_with_another()
    {
        using var game = new GameTestHost(new GameTestOptions { CreateDesktop = false });
        var sockets = new List<FakeWebSocket>();
        // The example uses NetManager.Instance, so the singleton is created before it runs.
        var net = SingletonHost.CreateSingleton<NetManager>();
        // Each connection gets a fake socket that is kept in the list, so the test can play the
        // server and the address is never dialled.
        net.SocketFactory = _ =>
        {
            sockets.Add(new FakeWebSocket());
            return sockets[^1];
        };
        net.Connect("ws://127.0.0.1:1/ws");
        sockets[0].RaiseOpen();

        async Task Example()
        {
            var pong = await NetManager.Instance.RequestAsync<HeartbeatResp>((ushort)MsgId.HeartbeatReq,
                new HeartbeatReq { ClientTimeMs = 1 }, (ushort)MsgId.HeartbeatResp);
            GameLogger.Info(pong == null ? "[GameLogic] no pong" : $"[GameLogic] server time {pong.ServerTimeMs}");
            NetManager.Instance.Request<RankPageResp>((ushort)MsgId.RankPageReq, new RankPageReq { Offset = 0, Count = 50 },
                (ushort)MsgId.RankPageResp, page => GameLogger.Info($"[GameLogic] {page?.Entries.Count ?? 0} rows"), compressed: true);
        }
        // Runs up to the await on the heartbeat and returns a pending task. The second request
        // goes out only once the response has been delivered.
        var example = Example();
        game.Step();
        sockets[0].RaiseMessage(Frame(MsgId.HeartbeatResp, new HeartbeatResp { ServerTimeMs = 42 }.ToByteArray()));
        game.Step();
        Assert.True(example.IsCompletedSuccessfully);
        Assert.True(game.Logged("[GameLogic] server time 42"));

        var page = new RankPageResp { Offset = 0, Total = 2 };
        page.Entries.Add(new RankEntry { Rank = 1 });
        page.Entries.Add(new RankEntry { Rank = 2 });
        // This body is deflated, matching the request made with compressed: true, while the
        // heartbeat above was sent plain.
        sockets[0].RaiseMessage(Frame(MsgId.RankPageResp, Deflate.Body(page.ToByteArray())));
        game.Step();
        Assert.True(game.Logged("[GameLogic] 2 rows"));
        // Already complete at this point; awaiting it would rethrow any exception from the
        // example.
        await example;
    }

    [Fact]
    public void The_test_kit_example_taps_the_dialogs_ok()
    {
        var contentFolder = SampleContent.Root;

        using var game = new GameTestHost(new GameTestOptions { ContentRoot = contentFolder });  // the folder with pack.json
        var confirmed = false;
        ConfirmWindow.Show(() => confirmed = true, "确定要退出吗？");
        game.WaitForWindow<ConfirmWindow>();
        game.Tap("UIConfirm/panel/btnOk");
        Assert.True(confirmed);
    }

    /// <summary>
    /// Builds a message as the fake server sends it: a four-byte header, then the body. Bytes 0 and
    /// 1 stay zero, and the id follows low byte first, so 0x0102 gives 0x02 at index 2 and 0x01 at
    /// index 3.
    /// </summary>
    private static byte[] Frame(MsgId id, byte[] body)
    {
        var frame = new byte[4 + body.Length];
        frame[2] = (byte)(ushort)id;
        frame[3] = (byte)((ushort)id >> 8);
        body.CopyTo(frame, 4);
        return frame;
    }
}
