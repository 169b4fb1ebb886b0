/*
 * Checks how Game.VersionManager builds its pack information from two JSON files in the
 * application's resource folder: the packaged VersionInfo.json and the optional override
 * version_info.json. Load writes the given files to a temporary folder, starts a new host over it
 * and returns the values as a tuple, which the tests compare along with the captured log. The
 * channel test takes the same route with a record that holds a channel alone. PackInfoFolderTests
 * keeps one host and moves the folder setting instead, which exercises the caching.
 */
using TestSupport;

namespace GameScript.Base.Tests.Version;

public class PackInfoTests
{
    /// <summary>
    /// Apart from PackType, the values checked here differ from the built-in defaults (1.0.0
    /// against 0.0.0, Android against StandaloneWindows64), so a record that was not read shows up
    /// in the assertions.
    /// </summary>
    private const string RECORD = """{"BundleVersion":"1.0.0","BundleVersionCode":7,"ResVersion":"2024-03-01-1200","PackType":"norvel","PackPlatform":"Android","AppName":"Velmora","ChannelType":"TAPTAP"}""";

    /// <summary>
    /// A null argument leaves that file out of the folder, which is a different case from a file
    /// that exists with no content.
    /// </summary>
    private static (string BundleVersion, string PackPlatform, string ResVersion, string ChannelType, string PackType, string Text) Load(
        string? record, string? overrideFile)
    {
        using var assets = new TempDir();
        if (record != null)
        {
            File.WriteAllText(assets.Combine("VersionInfo.json"), record);
        }
        if (overrideFile != null)
        {
            File.WriteAllText(assets.Combine("version_info.json"), overrideFile);
        }
        using var fresh = new FreshVersionHost(assets);
        var info = Game.VersionManager.PackInfo;
        // The values are copied out while the host is still alive; on return the host is disposed
        // first and the folder after it.
        return (info.BundleVersion, info.PackPlatform, info.ResVersion, info.ChannelType, info.PackType, info.ToString());
    }

    [Fact]
    public void Without_a_record_or_override_the_defaults_are_used_and_the_missing_file_is_logged()
    {
        using var log = new LogCapture();

        var info = Load(null, null);

        Assert.Equal(("0.0.0", "StandaloneWindows64", "2024-01-01-0000", "", "norvel", "Ver 0.0.0/0/2024-01-01-0000"), info);
        // Only the fixed start of the line is compared, because the rest is the error text of the
        // failed read.
        Assert.Contains(log.Messages, m => m.StartsWith("[AndroidAssetFile] Error reading file(version_info.json) from assets: ", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Messages, m => m.Contains("override", StringComparison.Ordinal));
    }

    /// <summary>
    /// PackPlatform stays Android although the override says iOS, because the override also carries
    /// a BundleVersion. The log is compared as a complete ordered list, so AppName and the unknown
    /// Extra key are also shown to cause no override line.
    /// </summary>
    [Fact]
    public void An_override_with_bundle_version_and_pack_platform_replaces_only_the_bundle_version()
    {
        using var log = new LogCapture();
        const string over = """{"BundleVersion":"1.0.6","PackPlatform":"iOS","ResVersion":"2024-04-01-0900","ChannelType":"Tiktok","PackType":"test","AppName":"ignored","Extra":1}""";

        var info = Load(RECORD, over);

        Assert.Equal(("1.0.6", "Android", "2024-04-01-0900", "Tiktok", "test"), (info.BundleVersion, info.PackPlatform, info.ResVersion, info.ChannelType, info.PackType));
        Assert.Equal(
            [
                "[AndroidAssetFile] (version_info.json) Content: " + over + " --END--",
                "[VersionInfo] override BundleVersion (1.0.0)->(1.0.6)",
                "[VersionInfo] override ResVersion (2024-03-01-1200)->(2024-04-01-0900)",
                "[VersionInfo] override ChannelType (TAPTAP)->(Tiktok)",
                "[VersionInfo] override PackType (norvel)->(test)",
            ],
            log.Messages);
    }

    /// <summary>
    /// The counterpart of the case above: with no BundleVersion beside it, the platform in the
    /// override does take effect.
    /// </summary>
    [Fact]
    public void An_override_with_only_pack_platform_replaces_it()
    {
        using var log = new LogCapture();

        var info = Load(RECORD, """{"PackPlatform":"WebGL"}""");

        Assert.Equal(("1.0.0", "WebGL"), (info.BundleVersion, info.PackPlatform));
        Assert.Contains("[VersionInfo] override PackPlatform (Android)->(WebGL)", log.Messages);
    }

    /// <summary>
    /// Four ways to fail: an array instead of an object, cut-off JSON, text where a number belongs,
    /// and a literal null. The last is valid JSON but holds no record, and it is reported like the
    /// others.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"BundleVersion\":")]
    [InlineData("{\"BundleVersionCode\":\"seven\"}")]
    [InlineData("null")]
    public void A_malformed_override_is_logged_and_the_packaged_record_kept(string over)
    {
        using var log = new LogCapture();

        var info = Load(RECORD, over);

        Assert.Equal(("1.0.0", "Android", "2024-03-01-1200"), (info.BundleVersion, info.PackPlatform, info.ResVersion));
        Assert.Contains(log.Messages, m => m.StartsWith("[VersionInfo] raw file unmarshal err: ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_override_file_changes_nothing_and_logs_no_override()
    {
        using var log = new LogCapture();

        var info = Load(RECORD, "");

        Assert.Equal("1.0.0", info.BundleVersion);
        Assert.DoesNotContain(log.Messages, m => m.Contains("[VersionInfo]", StringComparison.Ordinal));
    }

    /// <summary>
    /// The four Headlines names share id 4, and a name outside the known set, such as Headlines5,
    /// falls back to 0.
    /// </summary>
    public static TheoryData<string, int> Channels => new()
    {
        { "GuangDianTong", 5 },
        { "Headlines", 4 },
        { "Headlines2", 4 },
        { "Headlines3", 4 },
        { "Headlines4", 4 },
        { "TAPTAP", 2 },
        { "Tiktok", 3 },
        { "tiktok", 0 },     // letter case matters
        { "Headlines5", 0 },
        { "", 0 },
    };

    [Theory]
    [MemberData(nameof(Channels))]
    public void Channels_map_to_platform_ids(string channel, int expected)
    {
        using var assets = new TempDir();
        // With two dollar signs a single brace is literal and a double one inserts a value, so
        // TAPTAP gives {"ChannelType":"TAPTAP"}.
        File.WriteAllText(assets.Combine("VersionInfo.json"), $$"""{"ChannelType":"{{channel}}"}""");
        using var fresh = new FreshVersionHost(assets);

        Assert.Equal(expected, (int)Game.VersionManager.ConvertChannel());
    }
}

/// <summary>The cached record follows the application's resource folder within one host.</summary>
public class PackInfoFolderTests
{
    [Fact]
    public void Switching_the_resource_folder_reads_that_folders_record()
    {
        var previous = Engine.Core.Platform.Application.StreamingAssetsPath;
        using var host = new Engine.Core.Loop.GameHost();
        using var first = new TempDir();
        using var second = new TempDir();
        File.WriteAllText(first.Combine("VersionInfo.json"), """{"BundleVersion":"1.0.0"}""");
        File.WriteAllText(second.Combine("VersionInfo.json"), """{"BundleVersion":"2.0.0"}""");
        try
        {
            Engine.Core.Platform.Application.StreamingAssetsPath = first.Path;
            Assert.Equal("1.0.0", Game.VersionManager.PackInfo.BundleVersion);
            // Two reads in the same folder must return the same object, so the record is cached.
            // The 2.0.0 read below then shows that a changed folder path makes the cached record
            // give way.
            Assert.Same(Game.VersionManager.PackInfo, Game.VersionManager.PackInfo);

            Engine.Core.Platform.Application.StreamingAssetsPath = second.Path;
            Assert.Equal("2.0.0", Game.VersionManager.PackInfo.BundleVersion);
        }
        finally
        {
            Engine.Core.Platform.Application.StreamingAssetsPath = previous;
        }
    }
}
