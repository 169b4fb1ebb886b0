/*
 * Runs the whole sample game with a scripted Android SDK against a real DevServer process, working
 * it through its buttons and labels. The test passes through patching, SDK login, a rewarded
 * video, a payment, a lost connection with a second video, and the reconnection. The order
 * matters, since later checks build on the reward count and the windows left by earlier steps.
 * Until steps the game's host until a condition holds; Label gives null while a window or node is
 * missing so it can be polled, whereas Click throws.
 */
using System.Diagnostics;
using Engine.Core.Scene;
using Engine.UI.Controls;
using Engine.UI.Texts;
using Game.BaseSystem;
using Game.BaseSystem.Net;
using Game.Desktop.Flow;
using GameScript.Simulation.Android;
using goskin;
using Integration.Tests.Boot;
using TestSupport;

namespace Integration.Tests.Platform;

/// <summary>
/// The sample game as an Android player against the real DevServer: the account of the simulated SDK's login on
/// the home screen and at the game server, a rewarded video granted while connected and held while the server
/// is away until the next login, and a payment handed to the SDK.
/// </summary>
public sealed class AndroidSampleGameTests : IClassFixture<SampleContentFixture>
{
    private const string UID = "sample-uid-31";
    /// <summary>
    /// The uid here must equal UID, which the labels, the log line and the payment are compared
    /// with. One showAd answer is listed, yet the test expects both of its videos to be rewarded.
    /// </summary>
    private const string SDK = """
        { "start": { "pid": "60006", "adStatus": "false", "delay": 0.1 },
          "login": { "uid": "sample-uid-31", "token": "tok-31", "pid": "60006", "unionid": "null", "openid": "o-31", "delay": 0.3 },
          "showAd": [ { "answer": "reward", "delay": 0.5 } ] }
        """;

    private readonly SampleContentFixture _content;

    public AndroidSampleGameTests(SampleContentFixture content) => _content = content;

    [Fact]
    public void The_sample_logs_in_through_the_sdk_grants_rewards_through_play_ad_and_grand_video_reward_and_sends_payments()
    {
        using var server = DevServerProcess.Start("--content", _content.Content.CdnRoot, "--game");
        // The variable belongs to the whole test process, so its old value is kept and put back in
        // the finally block.
        var previousServer = Environment.GetEnvironmentVariable(PatchFlowApp.GAME_SERVER_VARIABLE);
        Environment.SetEnvironmentVariable(PatchFlowApp.GAME_SERVER_VARIABLE, new UriBuilder(server.BaseUrl) { Scheme = "ws", Path = "/ws" }.Uri.ToString());
        try
        {
            using var run = new PatchFlowRun(_content.Content, server.BaseUrl, androidSdk: SimulatedSdkScript.Parse(SDK, "test"));
            run.Boot();
            run.StepUntil(() => run.FoundUpdates == 1, "the download prompt");
            run.PressOnlyBox();
            run.StepUntil(() => run.GameLogicRunning, "the game logic");

            Until(run, () => Label("SampleHomeWindow", "Content/Account") == "账号：" + UID, "the account on the home screen");
            Until(run, () => run.Log.Contains("[GameLogic] logged in as " + UID), "the game-server login with the SDK's account");
            Click("SampleHomeWindow", "Content/BtnPlatform");
            Until(run, () => Label("SampleSdkWindow", "Panel/Account") == "账号：" + UID, "the platform screen");

            Click("SampleSdkWindow", "Panel/BtnAd");
            Until(run, () => Label("SampleSdkWindow", "Panel/Rewards") == "奖励：1", "the reward while connected");

            Click("SampleSdkWindow", "Panel/BtnPay");
            // Exactly one payment call may exist. Its text is kept because the second field
            // differs from run to run, and the full call list below needs the exact string.
            var pay = Assert.Single(run.AndroidSdk!.Calls, c => c.StartsWith("pay(", StringComparison.Ordinal));
            Assert.Matches(@"^pay\(60钻石\|sample-[0-9a-f]{24}\|1\|6\|玩家\|sample-uid-31\|1\|diamond_60\|本地服\)$", pay);

            // The server goes away: the reward of a video watched meanwhile waits for the next login.
            Assert.Equal("1", Post(server, "_game/close-all?mode=normal"));
            // Waits for IsPrepare as well as for the window, since the OK button is looked up in
            // its view further down.
            Until(run, () => ConfirmShown()?.IsPrepare == true, "the reconnect prompt");
            // Makes sure the second video is watched offline; with a connection its reward would
            // be granted at once and nothing would be held.
            Assert.False(NetManager.Instance.IsConnected);
            Click("SampleSdkWindow", "Panel/BtnAd");
            // The first video already logged this message once, so a count of 2 means the second
            // reward has reached the game. The label still at 1 then shows that it is held, not
            // merely late.
            Until(run, () => run.Log.Messages.Count(m => m == "OnPlatformVideoReward-------213----") == 2, "the second reward message");
            Assert.Equal("奖励：1", Label("SampleSdkWindow", "Panel/Rewards"));

            // Pressing OK accepts the reconnection, whose login releases the held reward: 1 + 1 =
            // 2.
            new UIConfirmSkin(ConfirmShown()!.viewObject!).btnOk!.OnClick.Invoke();
            Until(run, () => Label("SampleSdkWindow", "Panel/Rewards") == "奖励：2", "the held reward after the reconnection");
            Assert.True(NetManager.Instance.IsConnected);
            // Granted once: claiming again finds nothing held.
            Click("SampleSdkWindow", "Panel/BtnClaim");
            // Gives the claim a frame to take effect, so a wrongly repeated grant could show in
            // the label.
            run.Host.Step();
            Assert.Equal("奖励：2", Label("SampleSdkWindow", "Panel/Rewards"));
            // The complete list, in order: a single RequestLogin means the reconnection did not
            // ask the SDK to log in again, and the claim made no SDK call.
            Assert.Equal(["RequestLogin()", "showAd()", pay, "showAd()"], run.AndroidSdk.Calls);
            // The reconnection started the run-time version check; its record outlives the host, so let it end here.
            Until(run, () => !Game.VersionManager.IsFetchingRemoteVersion, "the version check after the reconnection");
            // The login token from the script must not appear in any log message.
            Assert.DoesNotContain(run.Log.Messages, m => m.Contains("tok-31", StringComparison.Ordinal));
        }
        finally
        {
            // A null previous value removes the variable again.
            Environment.SetEnvironmentVariable(PatchFlowApp.GAME_SERVER_VARIABLE, previousServer);
        }
    }

    /// <summary>Steps with the manual clock following real time, so the session's time-outs mean what they say while sockets work.</summary>
    private static void Until(PatchFlowRun run, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        var last = 0.0;
        // The condition is tested first, so one that already holds returns without stepping a
        // frame.
        while (!condition())
        {
            var now = watch.Elapsed.TotalSeconds;
            // 30 seconds of real time per wait; the exception carries the last 20 log lines to
            // show where the game stood.
            if (now > 30)
            {
                throw new TimeoutException($"Timed out waiting for {what}; last log lines:\n" + string.Join("\n", run.Log.Messages.TakeLast(20)));
            }
            // Each step advances the game by the real time since the last one, with a floor of
            // 0.0001 s so that a very quick turn still moves the clock forward.
            run.Host.Step((float)Math.Max(now - last, 0.0001));
            last = now;
            Thread.Yield();
        }
    }

    private static Transform Node(string window, string path) =>
        WindowManager.GetWindow("GameLogic.Windows." + window)?.transform?.Find(path)
        ?? throw new InvalidOperationException($"no node {path} in {window}");

    /// <summary>
    /// Unlike Node it yields null instead of throwing, so Until can poll it before the window has
    /// opened.
    /// </summary>
    private static string? Label(string window, string path) =>
        WindowManager.GetWindow("GameLogic.Windows." + window)?.transform?.Find(path)?.SceneObject.GetComponent<Text>()?.Text;

    private static void Click(string window, string path) => Node(window, path).SceneObject.GetComponent<Button>()!.OnClick.Invoke();

    private static UIWindow? ConfirmShown() => WindowManager.GetWindow(typeof(ConfirmWindow).FullName!);

    /// <summary>
    /// Blocks until the server answers, which keeps the test synchronous; no game frame is stepped
    /// meanwhile. A failure status throws.
    /// </summary>
    private static string Post(DevServerProcess server, string path)
    {
        using var http = new HttpClient();
        using var response = http.PostAsync(server.Url(path), null).GetAwaiter().GetResult();
        response.EnsureSuccessStatusCode();
        return response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }
}
