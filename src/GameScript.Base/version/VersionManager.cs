using System.Globalization;
using System.Text.Json;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Core.Text;
using Game.BaseSystem;
using Game.BaseSystem.Android;

namespace Game;

/// <summary>
/// The packaged version record with its override file, the version comparisons, and the start-up
/// version decision over the remote configuration.
/// </summary>
public static partial class VersionManager
{
    public const string FORCE_UPDATE_MSG = "检测到版本更新，请重启游戏";
    public const string FORCE_UPDATE_CONFIRM_BTN = "确认";
    public const string OVERRIDE_FILE_NAME = "version_info.json";

    /// <summary>The running host's version state: a new host reads the record again and has decided nothing yet.</summary>
    private static State S => HostState<State>.Value;

    public enum PlatId
    {
        PlatId_Default = 0,
        PlatId_WXMiniGame = 1,
        PlatId_TAP_APP = 2,
        PlatId_DOUYIN_APP = 3,
        PlatId_TOUTIAO_APP = 4,
        PlatId_GUANDIANTONG_APP = 5,
        PlatId_DouinMiniGame = 6,
        PlatId_iOS = 7,
    }

    /// <summary>
    /// The version record; loaded on first use and kept, unless the application's resource folder is
    /// switched (a client or test that points the folder elsewhere reads that folder's record).
    /// </summary>
    public static VersionInfo PackInfo
    {
        get
        {
            var state = S;
            var folder = Application.StreamingAssetsPath;
            if (state.Version == null || !string.Equals(state.VersionFolder, folder, StringComparison.Ordinal))
            {
                state.Version = LoadPackInfo();
                state.VersionFolder = folder;
            }
            return state.Version;
        }
    }

    /// <summary>The resource version built into the application (after overrides).</summary>
    public static string InPackResVersion => PackInfo.ResVersion;

    /// <summary>Resource version in use, fixed by the start-up decision.</summary>
    public static string ResVersion
    {
        get => S.ResVersion;
        private set => S.ResVersion = value;
    }

    /// <summary>Time since start-up, in seconds, of the last remote configuration fetch started.</summary>
    public static float LastFetchRemoteVersionTime
    {
        get => S.LastFetchRemoteVersionTime;
        set => S.LastFetchRemoteVersionTime = value;
    }

    public static bool IsReviewVersion
    {
        get => S.IsReviewVersion;
        private set => S.IsReviewVersion = value;
    }

    public static bool IsEarlyAccessVersion
    {
        get => S.IsEarlyAccessVersion;
        private set => S.IsEarlyAccessVersion = value;
    }

    public static bool HasRemoteVersion
    {
        get => S.HasRemoteVersion;
        private set => S.HasRemoteVersion = value;
    }

    public static bool IsPackTypeTest => PackInfo.PackType == "test";

    public static bool IsPackTypeNorvel => PackInfo.PackType == "norvel";

    /// <summary>Negative when application version <paramref name="a"/> is older than <paramref name="b"/>, 0 when equal or not comparable.</summary>
    public static int CompareBundleVersion(string? a, string? b) => CompareVersions(a, b, '.', 3);

    /// <summary>Negative when resource version <paramref name="a"/> is older than <paramref name="b"/>, 0 when equal or not comparable.</summary>
    public static int CompareResVersion(string? a, string? b) => CompareVersions(a, b, '-', 4);

    /// <summary>The version text for players, e.g. "rel.1.2.3".</summary>
    public static string GetVersionShowStr()
    {
        var prefix = !HasRemoteVersion ? "local" : IsReviewVersion ? "rev" : IsEarlyAccessVersion ? "pre" : "rel";
        return prefix + "." + PackInfo.BundleVersion;
    }

    public static PlatId ConvertChannel() => PackInfo.ChannelType switch
    {
        "GuangDianTong" => PlatId.PlatId_GUANDIANTONG_APP,
        "Headlines" or "Headlines2" or "Headlines3" or "Headlines4" => PlatId.PlatId_TOUTIAO_APP,
        "TAPTAP" => PlatId.PlatId_TAP_APP,
        "Tiktok" => PlatId.PlatId_DOUYIN_APP,
        _ => PlatId.PlatId_Default,
    };

    /// <summary>
    /// Decides, from the packaged versions and <see cref="RemoteConfig.Default"/>, which resource version the
    /// patch flow updates to, or prompts a forced application update.
    /// </summary>
    public static StartupVersionResult ApplyStartupVersionDecision()
    {
        var app = PackInfo.BundleVersion;
        var inPack = InPackResVersion;
        var rc = RemoteConfig.Default;
        if (!string.IsNullOrEmpty(rc.ReviewVersion) && string.Equals(app, rc.ReviewVersion, StringComparison.Ordinal)
            && rc.ReviewState == EReviewState.Reviewing)
        {
            GameLogger.Info(string.Format("IsReviewVer, AppVer:{0}, ReviewVer:{1}, ReviewState:{2}", app, rc.ReviewVersion, (int)rc.ReviewState));
            ResVersion = inPack;
            IsReviewVersion = true;
            HasRemoteVersion = true;
            return StartupVersionResult.Continue;
        }
        if (string.IsNullOrEmpty(rc.ResVer))
        {
            GameLogger.Info("RemoteVer Null, Use AppVer: " + inPack);
            ResVersion = inPack;
            return StartupVersionResult.Continue;
        }
        if (CompareBundleVersion(app, rc.MinForceUpdateVersion) < 0)
        {
            GameLogger.Info("提示强更, " + app + "->" + rc.MinForceUpdateVersion);
            HasRemoteVersion = true;
            PromptForceUpdate(true);
            return StartupVersionResult.ForceUpdate;
        }
        HasRemoteVersion = true;
        if (CompareResVersion(inPack, rc.ResVer) <= 0)
        {
            GameLogger.Info("Use ResVer :" + rc.ResVer + ", appVer:" + inPack);
            ResVersion = rc.ResVer;
            return StartupVersionResult.Continue;
        }
        ResVersion = inPack;
        var approvedOrOlder = (string.Equals(app, rc.ReviewVersion, StringComparison.Ordinal) && rc.ReviewState == EReviewState.Default)
            || CompareBundleVersion(app, rc.ReviewVersion) < 0;
        if (approvedOrOlder)
        {
            GameLogger.Info("ToPublishVer, appVer:" + inPack + ", remoteVer:" + rc.ResVer);
        }
        else
        {
            GameLogger.Info("EarlyAccessVer, appVer:" + inPack + ", remoteVer:" + rc.ResVer);
            IsEarlyAccessVersion = true;
        }
        return StartupVersionResult.Continue;
    }

    private static int CompareVersions(string? a, string? b, char separator, int partCount)
    {
        if (string.Equals(a, b, StringComparison.Ordinal) || a == null || b == null)
        {
            return 0;
        }
        var pa = a.Split(separator);
        var pb = b.Split(separator);
        if (pa.Length != partCount || pb.Length != partCount)
        {
            return 0;
        }
        for (var i = 0; i < partCount; i++)
        {
            // A part that does not parse ends the comparison with the previous parts' (equal) result.
            if (!TryParsePart(pa[i], out var x) || !TryParsePart(pb[i], out var y))
            {
                return 0;
            }
            if (x != y)
            {
                // Clamped so that extreme parts cannot overflow into the wrong sign.
                return (int)Math.Clamp((long)x - y, int.MinValue, int.MaxValue);
            }
        }
        return 0;
    }

    private static bool TryParsePart(string part, out int value) =>
        int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static VersionInfo LoadPackInfo()
    {
        var version = LoadBuiltInRecord() ?? new VersionInfo();
        var inEditor = Application.Platform == RuntimePlatform.Editor && (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS());
        if (!inEditor)
        {
            ApplyOverride(version, AndroidAssetFile.LoadRawText(OVERRIDE_FILE_NAME));
        }
        return version;
    }

    /// <summary>The record "VersionInfo" among the built-in resources (a JSON file in the application's resource folder), or null.</summary>
    private static VersionInfo? LoadBuiltInRecord()
    {
        var path = BuiltInRecordPath(Application.StreamingAssetsPath);
        var read = BootPrefetch.TakeVersionRecord(path) ?? ReadBuiltInRecord(path);
        if (read.Error != null)
        {
            GameLogger.Error(read.Error);
        }
        return read.Record;
    }

    internal static string BuiltInRecordPath(string builtinFolder) => Path.Combine(builtinFolder, PackageSettings.APP_VERSION_FILE_NAME + ".json");

    /// <summary>Reads the record at <paramref name="path"/>; logs nothing and touches no host, so any thread may call it.</summary>
    internal static BuiltInRecordRead ReadBuiltInRecord(string path)
    {
        if (!File.Exists(path))
        {
            return default;
        }
        try
        {
            return new BuiltInRecordRead(JsonSerializer.Deserialize(File.ReadAllText(path), FlatRecordJson.Default.VersionInfo), null);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return new BuiltInRecordRead(null, "[VersionInfo] built-in record " + path + " unreadable, using defaults: " + e.Message);
        }
    }

    /// <summary>The record read from the built-in folder (null: none or unreadable) and the error line to log, if any.</summary>
    internal readonly record struct BuiltInRecordRead(VersionInfo? Record, string? Error);

    private static void ApplyOverride(VersionInfo version, string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        OverrideVersionInfo over;
        try
        {
            over = JsonSerializer.Deserialize(Utf8Text.SkipBom(text), FlatRecordJson.Default.OverrideVersionInfo)
                ?? throw new JsonException("the text is not a JSON object");
        }
        catch (JsonException e)
        {
            GameLogger.Error("[VersionInfo] raw file unmarshal err: " + e.Message);
            return;
        }
        // PackPlatform only counts when the override names no BundleVersion.
        if (!string.IsNullOrEmpty(over.BundleVersion))
        {
            version.BundleVersion = Replace("BundleVersion", version.BundleVersion, over.BundleVersion);
        }
        else if (!string.IsNullOrEmpty(over.PackPlatform))
        {
            version.PackPlatform = Replace("PackPlatform", version.PackPlatform, over.PackPlatform);
        }
        if (!string.IsNullOrEmpty(over.ResVersion))
        {
            version.ResVersion = Replace("ResVersion", version.ResVersion, over.ResVersion);
        }
        if (!string.IsNullOrEmpty(over.ChannelType))
        {
            version.ChannelType = Replace("ChannelType", version.ChannelType, over.ChannelType);
        }
        if (!string.IsNullOrEmpty(over.PackType))
        {
            version.PackType = Replace("PackType", version.PackType, over.PackType);
        }
    }

    private static string Replace(string field, string oldValue, string newValue)
    {
        GameLogger.Info("[VersionInfo] override " + field + " (" + oldValue + ")->(" + newValue + ")");
        return newValue;
    }

    private sealed partial class State
    {
        public VersionInfo? Version;
        public string? VersionFolder;
        public string ResVersion = "";
        public float LastFetchRemoteVersionTime;
        public bool IsReviewVersion;
        public bool IsEarlyAccessVersion;
        public bool HasRemoteVersion;
    }
}
