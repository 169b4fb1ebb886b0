/*
 * Tests the decision taken once at start-up about which resource version to run with, by comparing
 * the application version, the built-in resources and the remote configuration. Each row of the
 * table is run in a new host whose packaged record carries the row's application version, and the
 * remote configuration is parsed before VersionManager.ApplyStartupVersionDecision is called. The
 * result, the log line, the chosen resource version, the display prefix and the force-update
 * prompt are then checked together.
 */
using Engine.Framework.Events;
using Game;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Version;

public class StartupVersionDecisionTests
{
    /// <summary>
    /// The built-in resource version shared by the rows. Remote versions are placed after it
    /// (2024-09-01), equal to it, or before it (2024-05-01).
    /// </summary>
    private const string IN_PACK = "2024-05-02-1130";

    /// <summary>
    /// Result is kept as text and compared with the enum value's name.
    /// </summary>
    public sealed record Case(
        string App, string RemoteConfig, string Result, string Log, string ResVersion, string ShowPrefix);

    /// <summary>
    /// The leading number is the rule that must win, and lower numbers come first. Row 2 shows
    /// this: 1.0.0 is below the minimum 2.0.0, yet the missing remote version decides and no update
    /// is forced. Rows 5 and 6 share older remote resources and differ in the application version:
    /// up to the review version 1.0.5 it is "rel", while above it, or with no review version, it is
    /// "pre".
    /// </summary>
    public static TheoryData<string, Case> Rows => new()
    {
        {
            "1 review: the version under review keeps its own resources",
            new("1.0.5", """{"ReviewVersion":"1.0.5","ReviewState":1,"ResVer":"2024-09-01-0000"}""",
                "Continue", "IsReviewVer, AppVer:1.0.5, ReviewVer:1.0.5, ReviewState:1", IN_PACK, "rev")
        },
        {
            "2 no remote resource version, even below the minimum version",
            new("1.0.0", """{"MinForceUpdateVersion":"2.0.0","ResVer":""}""",
                "Continue", "RemoteVer Null, Use AppVer: " + IN_PACK, IN_PACK, "local")
        },
        {
            "3 below the minimum application version",
            new("1.0.4", """{"MinForceUpdateVersion":"1.0.5","ResVer":"2024-09-01-0000"}""",
                "ForceUpdate", "提示强更, 1.0.4->1.0.5", "", "rel")
        },
        {
            "4 the server's resources are newer",
            new("1.0.5", """{"ResVer":"2024-09-01-0000"}""",
                "Continue", "Use ResVer :2024-09-01-0000, appVer:" + IN_PACK, "2024-09-01-0000", "rel")
        },
        {
            "4 equal resources take the server's version",
            new("1.0.5", """{"ResVer":"2024-05-02-1130"}""",
                "Continue", "Use ResVer :2024-05-02-1130, appVer:" + IN_PACK, IN_PACK, "rel")
        },
        {
            "5 approved review version with newer built-in resources",
            new("1.0.5", """{"ReviewVersion":"1.0.5","ReviewState":0,"ResVer":"2024-05-01-0000"}""",
                "Continue", "ToPublishVer, appVer:" + IN_PACK + ", remoteVer:2024-05-01-0000", IN_PACK, "rel")
        },
        {
            "5 older than the version under review",
            new("1.0.4", """{"ReviewVersion":"1.0.5","ReviewState":1,"ResVer":"2024-05-01-0000"}""",
                "Continue", "ToPublishVer, appVer:" + IN_PACK + ", remoteVer:2024-05-01-0000", IN_PACK, "rel")
        },
        {
            "6 newer than the version under review",
            new("1.0.6", """{"ReviewVersion":"1.0.5","ReviewState":0,"ResVer":"2024-05-01-0000"}""",
                "Continue", "EarlyAccessVer, appVer:" + IN_PACK + ", remoteVer:2024-05-01-0000", IN_PACK, "pre")
        },
        {
            "6 no version under review",
            new("1.0.6", """{"ResVer":"2024-05-01-0000"}""",
                "Continue", "EarlyAccessVer, appVer:" + IN_PACK + ", remoteVer:2024-05-01-0000", IN_PACK, "pre")
        },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_first_matching_row_decides(string row, Case c)
    {
        // The row name serves to label the case in the test results.
        _ = row;
        using var assets = new TempDir();
        File.WriteAllText(assets.Combine("VersionInfo.json"), $$"""{"BundleVersion":"{{c.App}}","ResVersion":"{{IN_PACK}}"}""");
        using var fresh = new FreshVersionHost(assets);
        // Before the decision the display already works and uses the "local" prefix.
        Assert.Equal("local." + c.App, VersionManager.GetVersionShowStr());
        RemoteConfig.ParseFrom(c.RemoteConfig);
        var prompts = new List<string>();
        EventBus.AddListener<PatchEventDefine.PromptUserForceUpdate>(m => prompts.Add(((PatchEventDefine.PromptUserForceUpdate)m).contentStr));
        using var log = new LogCapture();

        var result = VersionManager.ApplyStartupVersionDecision();

        Assert.Equal(c.Result, result.ToString());
        // Lines with a bracketed prefix are left out, and exactly one other line must remain, so a
        // second rule that also logged would fail here.
        Assert.Equal(c.Log, Assert.Single(log.Messages, m => !m.StartsWith("[", StringComparison.Ordinal)));
        Assert.Equal(c.ResVersion, VersionManager.ResVersion);
        Assert.Equal(c.ShowPrefix + "." + c.App, VersionManager.GetVersionShowStr());
        Assert.Equal(c.ShowPrefix == "pre", VersionManager.IsEarlyAccessVersion);
        Assert.Equal(c.ShowPrefix == "rev", VersionManager.IsReviewVersion);
        // A forced update sends one prompt event, and the other outcomes send none.
        Assert.Equal(c.Result == "ForceUpdate" ? ["检测到版本更新，请重启游戏"] : [], prompts);
    }
}
