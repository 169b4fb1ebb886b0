/*
 * Checks the Android adapter against a simulated SDK whose answers come from a JSON script. A
 * typical test builds an AndroidBed, calls Started so that the start messages arrive, calls the
 * adapter through bed.Agent, and lets frames run with Settle or Step before it looks at the
 * callbacks, bed.Sdk.Calls and the captured log. Answers travel as named messages through
 * JavaBridge to the NorvelApp receiver, so a test that sends one by hand must also run frames
 * before asserting. Two tests build a bare GameHost instead, to reach the adapter before Init or
 * with Java calls that fail. Beds and hosts change process-wide state such as
 * Application.Platform, so they are held in using declarations.
 */
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Game.BaseSystem;
using Game.BaseSystem.Android;
using GameScript.Simulation.Android;
using TestSupport;
using static Game.BaseSystem.PlatformAPI;

namespace GameScript.Base.Tests.Platform;

/// <summary>The Android adapter driven end to end by the simulated SDK's messages through the Java bridge.</summary>
public sealed class AndroidBridgeTests
{
    /// <summary>
    /// The unionid is the text "null", which the receiver reads as no union id. The delay of 0.5 s
    /// is ten frames of AndroidBed.DT, which leaves room to look before the answer arrives.
    /// </summary>
    private const string LOGIN = """
        { "login": { "uid": "u-10001", "token": "secret-token-77", "pid": "60006", "unionid": "null", "openid": "o-abc", "delay": 0.5 } }
        """;

    /// <summary>
    /// Scripts the login answer as one raw string in the order uid|token|pid|unionid|openid, so a
    /// test can send too few, too many or malformed fields. The text goes into the JSON unescaped,
    /// so a quote or backslash in it would change the script.
    /// </summary>
    private static string LoginWith(string data) => $$"""{ "login": { "data": "{{data}}", "delay": 0.2 } }""";

    [Fact]
    public void Init_continues_start_up_first_then_creates_one_persistent_receiver()
    {
        // Started is left out here because the test makes the Init calls itself.
        using var bed = new AndroidBed("{}");
        // Drops whatever was logged while the bed was built, since the assertion below compares
        // the whole log.
        bed.Log.Sink.Clear();

        // The callback writes to the log, so its place before the first "Android init" line proves
        // that start-up continues before the receiver work is logged.
        bed.Agent.Init(() => Log.Info("start-up continues"));
        bed.Agent.Init(null);

        Assert.Equal(["start-up continues", "Android init-------------------", "Android init-------------------"], bed.Log.Messages);
        // Inactive objects are searched too, so a second receiver made by the repeated Init could
        // not go unnoticed by being inactive.
        var receiver = Assert.Single(SceneManager.FindAll<NorvelApp>(includeInactive: true));
        // Java messages are addressed to the receiver by this object name, so a different name
        // would leave them without a target.
        Assert.Equal(NorvelApp.OBJECT_NAME, receiver.SceneObject.Name);
        Assert.True(receiver.SceneObject.SurvivesSceneChange);
        Assert.Same(receiver, NorvelApp.Instance);
    }

    [Fact]
    public void Login_asks_the_sdk_and_answers_with_its_uid_after_the_scripted_delay_without_logging_the_token()
    {
        using var bed = new AndroidBed(LOGIN).Started();
        (ELoginResult Result, string Uid)? login = null;

        bed.Agent.Login((result, uid) => login = (result, uid));
        // 0.4 s is eight frames of 0.05 s, two short of the scripted 0.5 s, so no answer may have
        // come yet.
        bed.Step(0.4f);
        Assert.Null(login);
        bed.Settle();

        Assert.Equal((ELoginResult.Success, "u-10001"), login);
        Assert.Equal(["RequestLogin()"], bed.Sdk.Calls);
        // The scripted unionid "null" comes back as empty text and isWeLogin is false, while the
        // log line checked below still carries the raw "null".
        Assert.Equal((60006, false, "", "o-abc", "secret-token-77"),
            (bed.Agent.GetPid(), bed.Agent.isWeLogin(), bed.Agent.GetUnionid(), bed.Agent.GetOpenid(), bed.Agent.GetToken()));
        Assert.Equal("", bed.Agent.GetAccessToken());
        Assert.Equal((int)CidType.Android, bed.Agent.GetCid());
        var messages = bed.Log.Messages.ToList();
        Assert.Contains("Login-------------------------------", messages);
        Assert.Contains("AndroidAPIAgent  called", messages);
        Assert.Contains("GetPid = 60006", messages);
        Assert.Contains("GetUnionid = ", messages);
        Assert.Contains("GetOpenid = o-abc", messages);
        Assert.Contains("OnPlatformLoginAndroid-----------u-10001====60006====null====o-abc", messages);
        Assert.Contains("wedata--false---------", messages);
        Assert.Contains("login callback called1 uid=u-10001", messages);
        Assert.Contains("isWeLogin = False", messages);
        // The token is available from GetToken but must stay out of the log: the
        // OnPlatformLoginAndroid line goes from uid straight to pid and leaves that field out.
        Assert.DoesNotContain(messages, m => m.Contains("secret-token-77", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both the text "null" and an empty fourth field mean no union id; any other text there makes
    /// it a WeLogin. Fields after the fifth are ignored, a negative pid is valid, and openid may be
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("u|t|7|null|o", false, "")]
    [InlineData("u|t|7||o", false, "")]
    [InlineData("u|t|7|union-9|o", true, "union-9")]
    [InlineData("u|t|7|union-9|o|extra|fields", true, "union-9")]
    [InlineData("u|t|-7|null|", false, "")]
    public void Accepted_login_data_sets_the_account_fields(string data, bool weLogin, string unionid)
    {
        using var bed = new AndroidBed(LoginWith(data)).Started();
        string? uid = null;

        bed.Agent.Login((_, u) => uid = u);
        bed.Settle();

        Assert.Equal("u", uid);
        // The expected values are read from the input by position: index 2 is the pid and index 4
        // the openid. For "u|t|7|union-9|o|extra|fields" that gives 7 and "o".
        var fields = data.Split('|');
        Assert.Equal((int.Parse(fields[2]), weLogin, unionid, fields[4], "t"), (bed.App.pid, bed.App.isWeLogin, bed.App.unionid, bed.App.openid, bed.App.token));
    }

    /// <summary>
    /// Each row breaks one rule: field count, decimal pid within int range, non-empty uid, or a
    /// length limit. Empty data still splits into one field, and 99999999999 is refused because it
    /// is above 2147483647. The LONG_ words are placeholders, since attribute arguments must be
    /// constants and cannot hold built strings.
    /// </summary>
    [Theory]
    [InlineData("u|t|60006|null", "4 field(s), at least 5 expected")]
    [InlineData("", "1 field(s), at least 5 expected")]
    [InlineData("u|t|6x|null|o", "pid '6x' is not a decimal integer")]
    [InlineData("u|t| 7|null|o", "pid ' 7' is not a decimal integer")]
    [InlineData("u|t|99999999999|null|o", "pid '99999999999' is not a decimal integer")]
    [InlineData("|t|7|null|o", "empty uid")]
    [InlineData("LONG_UID|t|7|null|o", "uid of 2000000 chars, at most 256")]
    [InlineData("u|t|7|LONG_ID|o", "unionid of 257 chars, at most 256")]
    [InlineData("u|t|7|null|LONG_ID", "openid of 257 chars, at most 256")]
    [InlineData("u|LONG_TOKEN|7|null|o", "token of 8193 chars, at most 8192")]
    public void Rejected_login_data_reports_a_failure_to_the_login_and_keeps_the_account(string data, string reason)
    {
        // The ids and the token are built one character over their limits, giving the 257 and 8193
        // named in the reasons. The uid of two million characters shows that the reason reports a
        // length and not the text.
        data = data.Replace("LONG_UID", new string('u', 2_000_000), StringComparison.Ordinal)
            .Replace("LONG_ID", new string('i', NorvelApp.MAX_ID_LENGTH + 1), StringComparison.Ordinal)
            .Replace("LONG_TOKEN", new string('t', NorvelApp.MAX_TOKEN_LENGTH + 1), StringComparison.Ordinal);
        // The start message sets pid 60005 first, so a rejected login that had already stored some
        // of its fields would show up as a changed account. The replacement is case-sensitive and
        // leaves the lower-case "data" key alone.
        using var bed = new AndroidBed("""{ "start": { "pid": "60005" }, "login": { "data": "DATA" } }""".Replace("DATA", data, StringComparison.Ordinal)).Started();
        var answers = new List<(ELoginResult, string)>();

        bed.Agent.Login((result, uid) => answers.Add((result, uid)));
        bed.Settle();

        // Settle runs at most 1000 frames of 0.05 s, or 50 s, well below the 120 s login time-out,
        // so this failure comes from the rejection itself.
        Assert.Equal([(ELoginResult.Failed, "")], answers);
        Assert.Equal((60005, false, "", "", ""), (bed.App.pid, bed.App.isWeLogin, bed.App.unionid, bed.App.openid, bed.App.token));
        var rejection = Assert.Single(bed.Log.Entries, e => e.Message.StartsWith("[NorvelApp] login data rejected", StringComparison.Ordinal));
        Assert.Equal((LogLevel.Warning, "[NorvelApp] login data rejected: " + reason), (rejection.Level, rejection.Message));
        Assert.Contains("AndroidAPIAgent login failed: login data rejected: " + reason, bed.Log.Messages);
        // With a uid of two million characters in one row, this bound fails if any log line
        // repeats the received data.
        Assert.All(bed.Log.Messages, m => Assert.True(m.Length < 1000, "a log line of " + m.Length + " chars"));
    }

    /// <summary>
    /// The fields are joined with '|', so uid "u|2" is read as uid "u" and token "2", and the real
    /// token "t" lands in the pid position. The pid check is what stops the shifted account from
    /// being accepted.
    /// </summary>
    [Fact]
    public void A_uid_with_the_separator_shifts_the_fields_and_the_login_is_refused()
    {
        using var bed = new AndroidBed("""{ "login": { "uid": "u|2", "token": "t", "pid": "7", "openid": "o" } }""").Started();
        var answers = new List<ELoginResult>();

        bed.Agent.Login((result, _) => answers.Add(result));
        bed.Settle();

        Assert.Equal([ELoginResult.Failed], answers);
        Assert.Contains("[NorvelApp] login data rejected: pid 't' is not a decimal integer", bed.Log.Messages);
    }

    [Fact]
    public void Sdk_texts_are_logged_escaped_so_a_uid_cannot_forge_a_log_line()
    {
        // In a raw string literal \n stays a backslash and a letter, and the JSON parser then
        // turns it into a real line break. The SDK therefore sends true control characters.
        using var bed = new AndroidBed("""
            { "start": { "pid": "1\n2", "adStatus": "x\ry" },
              "login": { "uid": "u\nFORGED", "token": "t", "pid": "7", "unionid": "w\u2028x", "openid": "o\t" } }
            """).Started();
        string? uid = null;

        bed.Agent.Login((_, u) => uid = u);
        bed.Settle();
        // Called for its log line, which has to escape the stored union id as well.
        bed.Agent.GetUnionid();

        // Escaping applies to the log alone; the game receives the uid with its real line break.
        Assert.Equal("u\nFORGED", uid);
        // U+2028 is included because it is a line separator too, although it is not an ASCII
        // control character.
        Assert.All(bed.Log.Messages, m => Assert.DoesNotMatch("[\n\r\t\u2028]", m));
        Assert.Contains(@"OnPlatformLoginAndroid-----------u\nFORGED====7====w\u2028x====o\t", bed.Log.Messages);
        Assert.Contains(@"login callback called1 uid=u\nFORGED", bed.Log.Messages);
        Assert.Contains(@"pid1===============1\n2", bed.Log.Messages);
        Assert.Contains(@"isClose===============x\ry", bed.Log.Messages);
        Assert.Contains(@"GetUnionid = w\u2028x", bed.Log.Messages);
    }

    [Fact]
    public void A_login_without_an_answer_fails_after_the_time_out_and_a_late_answer_calls_nothing()
    {
        // An empty script holds no login answer, so the request can end only by the time-out.
        using var bed = new AndroidBed("{}").Started();
        var answers = new List<(ELoginResult, string)>();

        bed.Agent.Login((result, uid) => answers.Add((result, uid)));
        // 119 frames of one second stop just short of the 120 s limit, and the two frames after
        // the check pass it.
        bed.Host.RunFrames((int)(NorvelApp.LOGIN_TIMEOUT_SECONDS - 1), 1f);
        Assert.Empty(answers);
        bed.Host.RunFrames(2, 1f);

        Assert.Equal([(ELoginResult.Failed, "")], answers);
        Assert.Contains("[NorvelApp] no login answer in 120 s", bed.Log.Messages);
        // A late answer still goes through the normal path and stores its account, so pid becomes
        // 3, but the request has already been answered and its callback must not run again.
        JavaBridge.SendMessage(NorvelApp.OBJECT_NAME, "OnPlatformLoginAndroid", "late|t|3|null|o");
        bed.Settle();
        // Another 240 s shows that the late message did not set off a further time-out answer.
        bed.Host.RunFrames((int)NorvelApp.LOGIN_TIMEOUT_SECONDS * 2, 1f);
        Assert.Equal([(ELoginResult.Failed, "")], answers);
        Assert.Equal(3, bed.App.pid);
    }

    [Fact]
    public void Of_two_logins_in_flight_the_first_fails_at_once_and_the_second_gets_one_answer()
    {
        using var bed = new AndroidBed(LOGIN).Started();
        var first = new List<(ELoginResult, string)>();
        var second = new List<(ELoginResult, string)>();

        bed.Agent.Login((result, uid) => first.Add((result, uid)));
        bed.Agent.Login((result, uid) => second.Add((result, uid)));
        // Checked before any frame runs: the second Login fails the waiting one during the call
        // itself.
        Assert.Equal([(ELoginResult.Failed, "")], first);
        bed.Settle();
        // Runs for twice the time-out, so a timer left over from either request would have added a
        // second answer by now.
        bed.Host.RunFrames((int)NorvelApp.LOGIN_TIMEOUT_SECONDS * 2, 1f);

        // Each request made the SDK answer; the second answer finds no request waiting.
        Assert.Equal(["RequestLogin()", "RequestLogin()"], bed.Sdk.Calls);
        Assert.Equal(2, bed.Log.Messages.Count(m => m == "OnPlatformLoginAndroid-------213----"));
        Assert.Equal([(ELoginResult.Failed, "")], first);
        Assert.Equal([(ELoginResult.Success, "u-10001")], second);
    }

    [Fact]
    public void A_login_message_without_a_request_stores_the_account_and_each_request_gets_one_answer()
    {
        using var bed = new AndroidBed(LoginWith("a|t|1|null|o")).Started();
        // This answer comes before any request. It updates the account but is not kept for later:
        // the Login below receives "a" and not "early".
        JavaBridge.SendMessage(NorvelApp.OBJECT_NAME, "OnPlatformLoginAndroid", "early|t0|3|null|o0");
        bed.Settle();
        Assert.Equal((3, "o0"), (bed.App.pid, bed.App.openid));

        var uids = new List<string>();
        bed.Agent.Login((_, uid) => uids.Add(uid));
        bed.Settle();
        // The request has already had its answer, so this message changes the pid to 2 and adds
        // nothing to uids.
        JavaBridge.SendMessage(NorvelApp.OBJECT_NAME, "OnPlatformLoginAndroid", "again|t|2|null|o");
        bed.Settle();

        Assert.Equal(["a"], uids);
        Assert.Equal(2, bed.App.pid);
    }

    /// <summary>
    /// The comparison is exact and case-sensitive: "False" and empty text both leave ads closed,
    /// just as "true" does.
    /// </summary>
    [Theory]
    [InlineData("false", false)]
    [InlineData("False", true)]
    [InlineData("true", true)]
    [InlineData("", true)]
    public void Ad_status_enables_ads_only_for_exactly_false(string status, bool closed)
    {
        using var bed = new AndroidBed($$"""{ "start": { "pid": "12", "adStatus": "{{status}}", "delay": 0.3 } }""").Started();

        Assert.Equal(closed, bed.App.IsCloseAD);
        // The static query on the adapter has to agree with the receiver's own flag.
        Assert.Equal(closed, AndroidAPIAgent.IsCloseAD());
        Assert.Equal(12, bed.App.pid);
        Assert.Contains("isClose===============" + status, bed.Log.Messages);
        Assert.Contains("pid1===============12", bed.Log.Messages);
        Assert.Contains("pid=======12", bed.Log.Messages);
    }

    [Fact]
    public void A_pid_that_is_not_a_decimal_integer_leaves_the_pid_unchanged()
    {
        using var bed = new AndroidBed("""{ "start": { "pid": "60007" } }""").Started();
        // Hexadecimal is not accepted, so the pid stays 60007 and does not become 16 or 0. The raw
        // text is logged all the same.
        JavaBridge.SendMessage(NorvelApp.OBJECT_NAME, "SetPid", "0x10");
        bed.Settle();

        Assert.Equal(60007, bed.Agent.GetPid());
        Assert.Contains("pid1===============0x10", bed.Log.Messages);
    }

    /// <summary>
    /// With no ad status sent, ads are closed and PlayAd grants the reward without calling Java.
    /// Pids 60006 and 60003 go to the SDK even then, while 60004 follows the closed state. An
    /// adStatus of "false" opens ads with no pid set.
    /// </summary>
    [Theory]
    [InlineData("{}", false)]
    [InlineData("""{ "start": { "pid": "60006" } }""", true)]
    [InlineData("""{ "start": { "pid": "60003" } }""", true)]
    [InlineData("""{ "start": { "pid": "60004" } }""", false)]
    [InlineData("""{ "start": { "adStatus": "false" } }""", true)]
    public void Play_ad_grants_at_once_while_ads_are_off_unless_the_package_always_shows_them(string start, bool shows)
    {
        using var bed = new AndroidBed(start).Started();
        var results = new List<EAdResult>();

        bed.Agent.PlayAd(results.Add, adUnitId: 4);

        // No frame has run since PlayAd, so a granted reward must have come during the call, and a
        // shown ad has no result yet.
        Assert.Equal(shows ? [] : [EAdResult.Success], results);
        Assert.Equal(shows ? ["showAd()"] : [], bed.Sdk.Calls);
        Assert.Equal(shows, bed.Log.Contains("AndroidAPIAgent  PlayAd called"));
        Assert.Equal(shows, bed.Log.Contains("PlayAdCallback-------------------------------"));
    }

    [Fact]
    public void A_reward_while_connected_goes_to_the_callback_and_a_repeated_reward_message_runs_it_again()
    {
        using var bed = new AndroidBed("""{ "start": { "adStatus": "false" }, "showAd": [ { "answer": "reward", "delay": 1.5 } ] }""").Started();
        // The connection state when the reward arrives decides whether it is granted now or held,
        // so it is set before PlayAd.
        bed.SetConnected(true);
        var results = new List<EAdResult>();

        bed.Agent.PlayAd(results.Add, 0);
        // One second is less than the scripted 1.5 s, so showing the ad must not grant anything by
        // itself.
        bed.Step(1f);
        Assert.Empty(results);
        bed.Settle();
        Assert.Equal([EAdResult.Success], results);
        Assert.Contains("OnPlatformVideoReward-------213----", bed.Log.Messages);

        // A reward leaves the callback in place, so a second message runs it again. After an error
        // the callback is gone, as the reward error test shows.
        JavaBridge.SendMessage(NorvelApp.OBJECT_NAME, "OnPlatformVideoReward", "");
        bed.Settle();
        Assert.Equal([EAdResult.Success, EAdResult.Success], results);
    }

    [Fact]
    public void A_reward_while_disconnected_is_held_until_grand_video_reward_which_grants_it_once()
    {
        // Pid 60008 sends PlayAd to the SDK without any ad status, so the reward has to come back
        // as a message and can be held.
        using var bed = new AndroidBed("""{ "start": { "pid": "60008" }, "showAd": [ { "answer": "reward", "delay": 0.5 } ] }""").Started();
        bed.SetConnected(false);
        var first = new List<EAdResult>();
        var second = new List<EAdResult>();

        bed.Agent.PlayAd(first.Add, 0);
        bed.Settle();
        bed.Agent.PlayAd(second.Add, 0);
        bed.Settle();
        Assert.Empty(first);
        Assert.Empty(second);

        bed.Agent.GrandVideoRwd();
        // The first call grants the held reward and clears it; this one finds nothing, which is
        // why the list below has a single entry.
        bed.Agent.GrandVideoRwd();

        // The later held reward replaced the earlier one.
        Assert.Empty(first);
        Assert.Equal([EAdResult.Success], second);
    }

    [Fact]
    public void A_reward_error_shows_the_floating_text_and_reports_on_error_once_and_a_late_reward_calls_nothing()
    {
        // The showAd answers are used in order and the last one repeats: the first ad fails and
        // later ones are rewarded.
        using var bed = new AndroidBed("""{ "start": { "adStatus": "false" }, "showAd": [ { "answer": "error", "delay": 0.2 }, { "answer": "reward" } ] }""").Started();
        bed.SetConnected(true);
        var results = new List<EAdResult>();

        bed.Agent.PlayAd(results.Add, 0);
        bed.Settle();
        Assert.Equal([EAdResult.OnError], results);
        Assert.Equal(["加载广告失败，请稍后再试"], bed.FloatTexts);

        // The error has used up the callback, so this reward finds nothing to run.
        JavaBridge.SendMessage(NorvelApp.OBJECT_NAME, "OnPlatformVideoReward", "");
        bed.Settle();
        Assert.Equal([EAdResult.OnError], results);

        // The script's next answer (the last, repeating) is a reward.
        bed.Agent.PlayAd(results.Add, 0);
        bed.Settle();
        Assert.Equal([EAdResult.OnError, EAdResult.Success], results);
        Assert.Equal(["showAd()", "showAd()"], bed.Sdk.Calls);
    }

    [Fact]
    public void A_lifecycle_hook_named_by_the_java_side_is_dropped_and_a_package_that_must_show_ads_still_shows_one()
    {
        using var bed = new AndroidBed("""{ "start": { "pid": "60006" }, "showAd": [ { "answer": "reward" } ] }""").Started();
        var receiver = bed.App;
        // These names belong to the receiver's internals and are not declared as messages. If the
        // bridge ran them, OnDestroy could take the receiver down and FailLogin could answer a
        // login.
        foreach (var hook in new[] { "OnAwake", "OnUpdate", "FailLogin", "AnswerLogin", "OnDestroy" })
        {
            JavaBridge.SendMessage(NorvelApp.OBJECT_NAME, hook, "");
        }
        bed.Settle();
        var results = new List<EAdResult>();

        bed.Agent.PlayAd(results.Add, 0);

        Assert.Same(receiver, NorvelApp.Instance);
        // Frames have not run since PlayAd, so the scripted reward is still on its way; an entry
        // here would mean that the ad was skipped.
        Assert.Empty(results);
        Assert.Equal(["showAd()"], bed.Sdk.Calls);
        // One warning for each of the five names shows that none was dropped silently.
        Assert.Equal(5, bed.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[JavaBridge] 'NorvelApp' declares no message ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Payment_logs_the_order_without_the_token_and_sends_the_pay_text_but_never_calls_back()
    {
        using var bed = new AndroidBed("{}").Started();
        var data = new NorvelSDKData
        {
            uid = "u1", token = "tok-secret", goods = "钻石", orderId = "o-77", appver = "1.0.6", serverId = "s3", money = "6",
            roleName = "阿明", goodsDecs = "60钻石", serverName = "一区", roleId = "r9", roleLevel = "12", goodsId = "g1", vip = "2",
            num = "1", power = 3400, ext = "x=1",
        };
        var called = false;

        // Both callbacks set the same flag, so one check at the end covers success and failure.
        bed.Agent.Payment(data, () => called = true, () => called = true);
        bed.Settle();

        // The pay text joins goods, order id, server id, money, role name, role id, role level,
        // goods id and server name with '|'. The receiver of the text relies on positions, so the
        // order is part of the contract; uid, token and ext are not in it.
        Assert.Equal(["pay(钻石|o-77|s3|6|阿明|r9|12|g1|一区)"], bed.Sdk.Calls);
        Assert.Contains(
            "支付信息>>>>>>>>>>>>>游戏订单号,请保证唯一 32位以内orderId:o-77 应用（游戏版本号）appver:1.0.6 商品名称goods:钻石金额money :6"
            + " 透传参数,支付成功后,此字段会通知到服务端ext:x=1 用户唯一标识uid:u1 角色IDroleId:r9角色名:阿明 角色等级roleLevel:12当前服务器ID:s3"
            + " 商品idgoodsId:g1商品描述goodsDecs:60钻石 当前服务器名称serverName:一区商品数量num:1 户vip等级vip:2玩家战力值power:3400",
            bed.Log.Messages);
        Assert.DoesNotContain(bed.Log.Messages, m => m.Contains("tok-secret", StringComparison.Ordinal));
        Assert.False(called);
    }

    [Fact]
    public void Role_data_reaches_the_sdk_only_for_entry_creation_and_level_up_with_empty_fields_kept()
    {
        using var bed = new AndroidBed("{}").Started();
        // The empty roleLevel must still take its place, seen as "||" in the expected calls, or
        // the fields after it would move up by one.
        var data = new NorvelSDKData { roleId = "r9", roleName = "阿明", roleLevel = "", serverId = "s3", roleCTime = "1700000000", serverName = "一区" };

        // Goes through the whole enum, so a value added later that reaches the SDK makes this test
        // fail. The expected order follows the numeric order in which GetValues returns the
        // members.
        foreach (var type in Enum.GetValues<EUploadDataType>())
        {
            bed.Agent.UploadRoleData(type, data);
        }

        Assert.Equal(
            [
                "sendInfoGame(r9|阿明||s3|Entry|1700000000|一区)",
                "sendInfoGame(r9|阿明||s3|CreatRole|1700000000|一区)",
                "sendInfoGame(r9|阿明||s3|UpLevel|1700000000|一区)",
            ],
            bed.Sdk.Calls);
    }

    [Fact]
    public void Account_switch_makes_no_java_call_and_the_java_side_answer_runs_the_latest_handler()
    {
        using var bed = new AndroidBed("{}").Started();
        // An answer with no handler registered has to pass without effect.
        JavaBridge.SendMessage(NorvelApp.OBJECT_NAME, "ChangeAccountCallback", "");
        bed.Settle();
        var calls = new List<string>();

        bed.Agent.ChangeAccount(() => calls.Add("first"));
        // The second registration replaces the first, so the single answer below runs just this
        // handler.
        bed.Agent.ChangeAccount(() => calls.Add("second"));
        JavaBridge.SendMessage(NorvelApp.OBJECT_NAME, "ChangeAccountCallback", "");
        bed.Settle();

        Assert.Equal(["second"], calls);
        Assert.Empty(bed.Sdk.Calls);
        Assert.Contains("AndroidAPIAgent  ChangeAccount called", bed.Log.Messages);
        Assert.Contains("changeAccount------------------------------", bed.Log.Messages);
        Assert.Contains("ChangeAccount callback===========reward=============", bed.Log.Messages);
    }

    [Fact]
    public void Calls_before_init_fail_at_once()
    {
        using var host = new GameHost();
        using var log = new LogCapture();
        var agent = new AndroidAPIAgent();
        var logins = new List<ELoginResult>();

        // Init has not created a receiver, and no frame is run afterwards, so the failure has to
        // reach the callback during the call.
        agent.Login((result, _) => logins.Add(result));

        Assert.Equal([ELoginResult.Failed], logins);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("AndroidAPIAgent Login before Init", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first row has no Java side installed at all; the second has one without the activity
    /// methods. Both must end in the same answers to the callbacks and differ only in the logged
    /// error.
    /// </summary>
    [Theory]
    [InlineData(false, JavaBridge.NO_SIDE_MESSAGE)]
    [InlineData(true, "java.lang.NoSuchMethodError: activity.")]
    public void Java_calls_that_fail_are_logged_and_reported_to_the_waiting_callbacks(bool simulatedSide, string error)
    {
        using var host = new GameHost();
        if (simulatedSide)
        {
            // A Java side that has none of the SDK's activity methods.
            SimulatedJavaSide.Install();
        }
        using var log = new LogCapture();
        var agent = new AndroidAPIAgent();
        agent.Init(null);
        // Opens ads first. Otherwise PlayAd would grant at once and never make the Java call that
        // is meant to fail. The Step below delivers the message.
        JavaBridge.SendMessage(NorvelApp.OBJECT_NAME, "setAdStatus", "false");
        host.Step();
        var logins = new List<ELoginResult>();
        var ads = new List<EAdResult>();

        agent.Login((result, _) => logins.Add(result));
        agent.PlayAd(ads.Add, 0);
        // Payment has no callbacks here, so the error log is its only report of the failure.
        agent.Payment(new NorvelSDKData(), null, null);
        host.RunFrames(10);

        Assert.Equal([ELoginResult.Failed], logins);
        Assert.Equal([EAdResult.OnError], ads);
        foreach (var method in new[] { "RequestLogin", "showAd", "pay" })
        {
            var line = "AndroidAPIAgent " + method + " failed on the Java side: " + error;
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith(line, StringComparison.Ordinal));
        }
        Assert.Contains("AndroidAPIAgent login failed: RequestLogin did not reach the Java side", log.Messages);
        Assert.Contains(FloatText.LOG_PREFIX + NorvelApp.VIDEO_REWARD_ERROR_TEXT, log.Messages);
    }

    /// <summary>
    /// The channel sits between the name and the version. With an empty channel its underscore goes
    /// too, giving velmora_1.2.0.apk and not velmora__1.2.0.apk.
    /// </summary>
    [Theory]
    [InlineData("abc", "velmora_abc_1.2.0.apk")]
    [InlineData("", "velmora_1.2.0.apk")]
    public void Force_update_opens_the_package_download_for_the_channel_and_minimum_version(string channel, string fileName)
    {
        var (opened, log) = ForceUpdateWith(channel, "1.2.0");

        var url = "https://dl.example.test/game/package/" + fileName;
        Assert.Equal([url], opened);
        Assert.True(log.IndexOf("AndroidAPIAgent:ForceUpdatePrompt") < log.IndexOf("apk url: " + url));
    }

    /// <summary>
    /// The version becomes part of the download URL, so only three plain decimal numbers that fit
    /// an int are accepted. The rows cover path text, too few or too many parts, a space, a sign,
    /// an empty part, overflow and non-ASCII digits.
    /// </summary>
    [Theory]
    [InlineData("../../evil?x=")]
    [InlineData("")]
    [InlineData("1.2")]
    [InlineData("1.2.3.4")]
    [InlineData("1.2.3/../../x")]
    [InlineData(" 1.2.3")]
    [InlineData("1.-2.3")]
    [InlineData("1..3")]
    [InlineData("1.2.99999999999")]
    [InlineData("١.٢.٣")]
    public void Force_update_with_a_minimum_version_not_of_the_compared_form_logs_and_opens_nothing(string version)
    {
        var (opened, log) = ForceUpdateWith("abc", version);

        Assert.Empty(opened);
        Assert.DoesNotContain(log, m => m.StartsWith("apk url: ", StringComparison.Ordinal));
        var line = Assert.Single(log, m => m.StartsWith("Forced update: ", StringComparison.Ordinal));
        Assert.EndsWith("no package download opened", line, StringComparison.Ordinal);
    }

    /// <summary>Runs the adapter's forced update for a pack channel and a remote minimum version; the URLs it opened and the log.</summary>
    private static (List<string> Opened, List<string> Log) ForceUpdateWith(string channel, string minimumVersion)
    {
        using var bed = new AndroidBed("{}").Started();
        using var assets = new TempDir();
        var previousAssets = Application.StreamingAssetsPath;
        var previousBase = PackageSettings.PACKAGE_DOWNLOAD_URL;
        try
        {
            // The pack's channel is read from this file, so it is written before the adapter is
            // asked to update.
            File.WriteAllText(assets.Combine("VersionInfo.json"), $$"""{"BundleVersion":"1.0.0","ChannelType":"{{channel}}"}""");
            Application.StreamingAssetsPath = assets.Path;
            PackageSettings.PACKAGE_DOWNLOAD_URL = "https://dl.example.test/game/package/";
            RemoteConfig.ParseFrom($$"""{"MinForceUpdateVersion":"{{minimumVersion}}"}""");
            var opened = new List<string>();
            // Records the URLs in a list, so the test can compare exactly what was opened.
            UrlLauncher.Attach(opened.Add);

            bed.Agent.ForceUpdate(Game.VersionManager.FORCE_UPDATE_MSG, Game.VersionManager.FORCE_UPDATE_CONFIRM_BTN);

            // The log is copied into a list here, before leaving the method disposes the bed and
            // its capture.
            return (opened, bed.Log.Messages.ToList());
        }
        finally
        {
            // Both values are static and would carry over into later tests, so they are put back
            // even when the update throws.
            Application.StreamingAssetsPath = previousAssets;
            PackageSettings.PACKAGE_DOWNLOAD_URL = previousBase;
        }
    }

    /// <summary>
    /// Strings come back without quotes, while numbers, objects and arrays come back as their JSON
    /// text. A null value, a missing key or a key below a plain string gives empty text, and an
    /// empty key list returns the whole root.
    /// </summary>
    [Theory]
    [InlineData(new[] { "user", "name" }, "阿明")]
    [InlineData(new[] { "user", "level" }, "12")]
    [InlineData(new[] { "user" }, """{"name":"阿明","level":12,"tags":null}""")]
    [InlineData(new[] { "user", "tags" }, "")]
    [InlineData(new[] { "user", "missing" }, "")]
    [InlineData(new[] { "user", "name", "deeper" }, "")]
    [InlineData(new[] { "list" }, "[1,2]")]
    [InlineData(new string[0], """{"user":{"name":"阿明","level":12,"tags":null},"list":[1,2]}""")]
    public void Safe_take_json_string_follows_keys_and_gives_empty_text_for_missing_or_null(string[] keys, string expected)
    {
        using var doc = System.Text.Json.JsonDocument.Parse("""{"user":{"name":"阿明","level":12,"tags":null},"list":[1,2]}""");

        Assert.Equal(expected, NorvelApp.SafeTakeJsonString(doc.RootElement, keys));
    }

    /// <summary>
    /// Rows cover text that is not JSON, a negative delay, an unknown answer, null entries and a
    /// misspelled key. "logon" is refused, not ignored, so a typing error in a script cannot
    /// quietly turn into a missing login.
    /// </summary>
    [Theory]
    [InlineData("not json", "simulated SDK file test script: ")]
    [InlineData("""{ "login": { "uid": "u", "delay": -1 } }""", "login.delay must be a number of seconds, 0 or more")]
    [InlineData("""{ "showAd": [ { "answer": "maybe" } ] }""", "showAd.answer must be \"reward\" or \"error\" (got \"maybe\")")]
    [InlineData("""{ "showAd": [ null ] }""", "showAd holds a null answer")]
    [InlineData("""{ "logon": {} }""", "logon")]
    [InlineData("null", "no script object")]
    public void A_malformed_sdk_script_is_refused_with_its_reason(string json, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => SimulatedSdkScript.Parse(json, "test script"));
        // The prefix carries the name given to Parse, so the message tells which script was
        // refused.
        Assert.StartsWith("simulated SDK file test script: ", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
