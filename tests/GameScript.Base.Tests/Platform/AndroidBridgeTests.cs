using Engine.Core;
using Game.BaseSystem;
using Game.BaseSystem.Android;
using TestSupport;
using static Game.BaseSystem.PlatformAPI;

namespace GameScript.Base.Tests.Platform;

/// <summary>The Android adapter driven end to end by the simulated SDK's messages through the Java bridge.</summary>
public sealed class AndroidBridgeTests
{
    private const string LOGIN = """
        { "login": { "uid": "u-10001", "token": "secret-token-77", "pid": "60006", "unionid": "null", "openid": "o-abc", "delay": 0.5 } }
        """;

    private static string LoginWith(string data) => $$"""{ "login": { "data": "{{data}}", "delay": 0.2 } }""";

    [Fact]
    public void Init_continues_start_up_first_then_creates_one_persistent_receiver()
    {
        using var bed = new AndroidBed("{}");
        bed.Log.Sink.Clear();

        bed.Agent.Init(() => Log.Info("start-up continues"));
        bed.Agent.Init(null);

        Assert.Equal(["start-up continues", "Android init-------------------", "Android init-------------------"], bed.Log.Messages);
        var receiver = Assert.Single(SceneManager.FindAll<NorvelApp>(includeInactive: true));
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
        bed.Step(0.4f);
        Assert.Null(login);
        bed.Settle();

        Assert.Equal((ELoginResult.Success, "u-10001"), login);
        Assert.Equal(["RequestLogin()"], bed.Sdk.Calls);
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
        Assert.DoesNotContain(messages, m => m.Contains("secret-token-77", StringComparison.Ordinal));
    }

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
        var fields = data.Split('|');
        Assert.Equal((int.Parse(fields[2]), weLogin, unionid, fields[4], "t"), (bed.App.pid, bed.App.isWeLogin, bed.App.unionid, bed.App.openid, bed.App.token));
    }

    [Theory]
    [InlineData("u|t|60006|null", "4 field(s), at least 5 expected")]
    [InlineData("", "1 field(s), at least 5 expected")]
    [InlineData("u|t|6x|null|o", "pid '6x' is not a decimal integer")]
    [InlineData("u|t| 7|null|o", "pid ' 7' is not a decimal integer")]
    [InlineData("u|t|99999999999|null|o", "pid '99999999999' is not a decimal integer")]
    public void Rejected_login_data_runs_no_callback_and_keeps_the_account(string data, string reason)
    {
        using var bed = new AndroidBed("""{ "start": { "pid": "60005" }, "login": { "data": "DATA" } }""".Replace("DATA", data, StringComparison.Ordinal)).Started();
        var called = false;

        bed.Agent.Login((_, _) => called = true);
        bed.Settle();

        Assert.False(called);
        Assert.Equal((60005, false, "", "", ""), (bed.App.pid, bed.App.isWeLogin, bed.App.unionid, bed.App.openid, bed.App.token));
        var rejection = Assert.Single(bed.Log.Entries, e => e.Message.StartsWith("[NorvelApp] login data rejected", StringComparison.Ordinal));
        Assert.Equal((LogLevel.Warning, "[NorvelApp] login data rejected: " + reason), (rejection.Level, rejection.Message));
    }

    [Fact]
    public void A_login_message_without_a_request_stores_the_account_and_a_repeated_one_runs_the_same_handler_again()
    {
        using var bed = new AndroidBed(LoginWith("a|t|1|null|o")).Started();
        JavaBridge.SendMessage(NorvelApp.OBJECT_NAME, "OnPlatformLoginAndroid", "early|t0|3|null|o0");
        bed.Settle();
        Assert.Equal((3, "o0"), (bed.App.pid, bed.App.openid));

        var uids = new List<string>();
        bed.Agent.Login((_, uid) => uids.Add(uid));
        bed.Settle();
        JavaBridge.SendMessage(NorvelApp.OBJECT_NAME, "OnPlatformLoginAndroid", "again|t|2|null|o");
        bed.Settle();

        Assert.Equal(["a", "again"], uids);
    }

    [Theory]
    [InlineData("false", false)]
    [InlineData("False", true)]
    [InlineData("true", true)]
    [InlineData("", true)]
    public void Ad_status_enables_ads_only_for_exactly_false(string status, bool closed)
    {
        using var bed = new AndroidBed($$"""{ "start": { "pid": "12", "adStatus": "{{status}}", "delay": 0.3 } }""").Started();

        Assert.Equal(closed, bed.App.IsCloseAD);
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
        JavaBridge.SendMessage(NorvelApp.OBJECT_NAME, "SetPid", "0x10");
        bed.Settle();

        Assert.Equal(60007, bed.Agent.GetPid());
        Assert.Contains("pid1===============0x10", bed.Log.Messages);
    }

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

        Assert.Equal(shows ? [] : [EAdResult.Success], results);
        Assert.Equal(shows ? ["showAd()"] : [], bed.Sdk.Calls);
        Assert.Equal(shows, bed.Log.Contains("AndroidAPIAgent  PlayAd called"));
        Assert.Equal(shows, bed.Log.Contains("PlayAdCallback-------------------------------"));
    }

    [Fact]
    public void A_reward_while_connected_goes_to_the_callback_and_a_repeated_reward_message_runs_it_again()
    {
        using var bed = new AndroidBed("""{ "start": { "adStatus": "false" }, "showAd": [ { "answer": "reward", "delay": 1.5 } ] }""").Started();
        bed.SetConnected(true);
        var results = new List<EAdResult>();

        bed.Agent.PlayAd(results.Add, 0);
        bed.Step(1f);
        Assert.Empty(results);
        bed.Settle();
        Assert.Equal([EAdResult.Success], results);
        Assert.Contains("OnPlatformVideoReward-------213----", bed.Log.Messages);

        JavaBridge.SendMessage(NorvelApp.OBJECT_NAME, "OnPlatformVideoReward", "");
        bed.Settle();
        Assert.Equal([EAdResult.Success, EAdResult.Success], results);
    }

    [Fact]
    public void A_reward_while_disconnected_is_held_until_grand_video_reward_which_grants_it_once()
    {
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
        bed.Agent.GrandVideoRwd();

        // The later held reward replaced the earlier one.
        Assert.Empty(first);
        Assert.Equal([EAdResult.Success], second);
    }

    [Fact]
    public void A_reward_error_only_shows_the_floating_text_and_the_handler_stays_for_a_late_reward()
    {
        using var bed = new AndroidBed("""{ "start": { "adStatus": "false" }, "showAd": [ { "answer": "error", "delay": 0.2 }, { "answer": "reward" } ] }""").Started();
        bed.SetConnected(true);
        var results = new List<EAdResult>();

        bed.Agent.PlayAd(results.Add, 0);
        bed.Settle();
        Assert.Empty(results);
        Assert.Equal(["加载广告失败，请稍后再试"], bed.FloatTexts);

        JavaBridge.SendMessage(NorvelApp.OBJECT_NAME, "OnPlatformVideoReward", "");
        bed.Settle();
        Assert.Equal([EAdResult.Success], results);

        // The script's next answer (the last, repeating) is a reward.
        bed.Agent.PlayAd(results.Add, 0);
        bed.Settle();
        Assert.Equal([EAdResult.Success, EAdResult.Success], results);
        Assert.Equal(["showAd()", "showAd()"], bed.Sdk.Calls);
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

        bed.Agent.Payment(data, () => called = true, () => called = true);
        bed.Settle();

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
        var data = new NorvelSDKData { roleId = "r9", roleName = "阿明", roleLevel = "", serverId = "s3", roleCTime = "1700000000", serverName = "一区" };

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
        JavaBridge.SendMessage(NorvelApp.OBJECT_NAME, "ChangeAccountCallback", "");
        bed.Settle();
        var calls = new List<string>();

        bed.Agent.ChangeAccount(() => calls.Add("first"));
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
    public void Java_failures_and_calls_before_init_are_logged_and_change_nothing()
    {
        using var host = new GameHost();
        using var log = new LogCapture();
        var agent = new AndroidAPIAgent();
        var answered = false;

        agent.Login((_, _) => answered = true);
        agent.Init(null);
        agent.Login((_, _) => answered = true);
        agent.Payment(new NorvelSDKData(), null, null);
        host.Step();

        Assert.False(answered);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("AndroidAPIAgent Login before Init", StringComparison.Ordinal));
        Assert.Contains("AndroidAPIAgent RequestLogin failed on the Java side: java.lang.NoSuchMethodError: activity.RequestLogin", log.Messages);
        Assert.Contains("AndroidAPIAgent pay failed on the Java side: java.lang.NoSuchMethodError: activity.pay", log.Messages);
        Assert.Equal((0, true), (agent.GetPid(), AndroidAPIAgent.IsCloseAD()));
    }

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
            File.WriteAllText(assets.Combine("VersionInfo.json"), $$"""{"BundleVersion":"1.0.0","ChannelType":"{{channel}}"}""");
            Application.StreamingAssetsPath = assets.Path;
            PackageSettings.PACKAGE_DOWNLOAD_URL = "https://dl.example.test/game/package/";
            RemoteConfig.ParseFrom($$"""{"MinForceUpdateVersion":"{{minimumVersion}}"}""");
            var opened = new List<string>();
            UrlLauncher.Attach(opened.Add);

            bed.Agent.ForceUpdate(Game.VersionManager.FORCE_UPDATE_MSG, Game.VersionManager.FORCE_UPDATE_CONFIRM_BTN);

            return (opened, bed.Log.Messages.ToList());
        }
        finally
        {
            Application.StreamingAssetsPath = previousAssets;
            PackageSettings.PACKAGE_DOWNLOAD_URL = previousBase;
        }
    }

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
        Assert.StartsWith("simulated SDK file test script: ", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
