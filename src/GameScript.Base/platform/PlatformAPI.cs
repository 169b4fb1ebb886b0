using Engine.Core.Loop;
using Engine.Core.Platform;
using Game.BaseSystem.Android;

namespace Game.BaseSystem;

/// <summary>Holds the platform adapter of the running player, with the enumerations and records that travel through it.</summary>
public static class PlatformAPI
{
    /// <summary>
    /// The adapter of the running player, created on first use and kept for the life of the host: Android players
    /// get <see cref="AndroidAPIAgent"/>, every other player the desktop adapter.
    /// </summary>
    public static IPlatformAPI Instance => HostState<AdapterState>.Value.Adapter ??= CreateAdapter(Application.Platform);

    /// <summary>The adapter a player on <paramref name="platform"/> runs with.</summary>
    public static IPlatformAPI CreateAdapter(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Android => new AndroidAPIAgent(),
        _ => new WindowsAPIAgent(),
    };

    /// <summary>Puts <paramref name="adapter"/> in place of the running host's adapter (tests record what the base layer asks).</summary>
    internal static void Use(IPlatformAPI adapter) => HostState<AdapterState>.Value.Adapter = adapter;

    public enum ELoginResult
    {
        Success = 0,
        Failed = 1,
    }

    public enum EAdResult
    {
        OnLoad = 0,
        OnError = 1,
        Fail = 2,
        Success = 3,
    }

    public enum CidType
    {
        iOS = 0,
        Android = 1,
        H5Android = 2,
        H5iOS = 3,
        iOSJailbreak = 4,
        WXiOS = 5,
        WXAndroid = 6,
        PC = 7,
        google = 8,
        onestore = 9,
        DYiOS = 10,
        DYAndroid = 11,
        DYPC = 12,
    }

    /// <summary>Kinds of role data; the names are also sent as text, so they are spelled exactly so.</summary>
    public enum EUploadDataType
    {
        Entry = 0,
        CreatRole = 1,
        GuideFinish = 2,
        ReportPay = 3,
        AddFavorites = 4,
        OfficialAccount = 5,
        UpLevel = 6,
    }

    public enum BuryPointType
    {
        FirstPackageResource = 0,
        CheckVersionNumber = 1,
        UpdateResources = 2,
        EnterLoginScene = 3,
        GetServerList = 4,
        LogInToGameServer = 5,
        CreateRole = 6,
        NoviceCombat = 7,
    }

    /// <summary>Event names for <see cref="IPlatformAPI.TDTrack"/>.</summary>
    public static class TrackEventName
    {
        public const string CheckVersionNumber = "CheckVersionNumber";
        public const string UpdateResBegin = "UpdateResBegin";
        public const string UpdateResEnd = "UpdateResEnd";
        public const string EnterLoginScene = "EnterLoginScene";
        public const string GetServerList = "GetServerList";
        public const string LogInToGameServer = "LogInToGameServer";
        public const string CreateRole = "CreateRole";
        public const string RoleLogin = "RoleLogin";
        public const string RoleLogout = "RoleLogout";
        public const string EnterBattleGuide = "EnterBattleGuide";
        public const string EnterHomeScene = "EnterHomeScene";
    }

    public sealed class PlatformUserInfo
    {
        public string Name = "";
        public string AvatarUrl = "";
    }

    /// <summary>Callbacks of a restart request.</summary>
    public sealed class RestartInfo
    {
        public Action? SuccessCallback;
        public Action? FailCallback;
    }

    /// <summary>Role and order data for payment and reporting, filled by the game logic.</summary>
    public sealed class NorvelSDKData
    {
        public string uid = "";
        public string token = "";
        public string goods = "";
        public string orderId = "";
        public string appver = "";
        public string serverId = "";
        public string money = "";
        public string roleName = "";
        public string goodsDecs = "";
        public string serverName = "";
        public string roleId = "";
        public string roleLevel = "";
        public string goodsId = "";
        public string vip = "";
        public string num = "";
        public int power;
        public string ext = "";
        public string roleCTime = "";
        public int type;
    }

    private sealed class AdapterState
    {
        public IPlatformAPI? Adapter;
    }
}
