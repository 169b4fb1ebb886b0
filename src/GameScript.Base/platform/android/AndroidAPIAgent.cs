using System.Collections.Frozen;
using System.Globalization;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Game.BaseSystem.Net;
using static Game.BaseSystem.PlatformAPI;

namespace Game.BaseSystem.Android;

/// <summary>
/// The Android adapter: calls the activity of the Java side by method name and turns the messages that the
/// receiver <see cref="NorvelApp"/> gets back into the callbacks of the platform interface.
/// </summary>
public sealed class AndroidAPIAgent : BasePlatformAPI
{
    public const string APK_PREFIX = "velmora_";
    public const string APK_EXTENSION = ".apk";

    /// <summary>Pids of packages whose advertisements always show, even while the SDK has them switched off.</summary>
    public static readonly FrozenSet<int> AD_PIDS = FrozenSet.Create(60003, 60005, 60006, 60007, 60008);

    // The callback of a reward that arrived while the game server was not connected.
    private Action<EAdResult>? _playAdCallback;

    /// <summary>Continues start-up first, then creates the receiver that the Java side sends its messages to.</summary>
    public override void Init(Action? callback)
    {
        callback?.Invoke();
        GameLogger.Info("Android init-------------------");
        if (NorvelApp.Instance != null)
        {
            return;
        }
        var receiver = new SceneObject(NorvelApp.OBJECT_NAME) { SurvivesSceneChange = true };
        receiver.AddComponent<NorvelApp>();
    }

    /// <summary>
    /// Asks the SDK to log in; the callback gets the uid, or <see cref="ELoginResult.Failed"/> when the SDK's answer is
    /// refused, does not come in time or the request cannot be made. It is called once.
    /// </summary>
    public override void Login(Action<ELoginResult, string>? callback)
    {
        if (Receiver("Login") is not { } app)
        {
            callback?.Invoke(ELoginResult.Failed, "");
            return;
        }
        app.Login(response =>
        {
            if (!response.Status)
            {
                GameLogger.Warning("AndroidAPIAgent login failed: " + response.Info);
                callback?.Invoke(ELoginResult.Failed, "");
                return;
            }
            GameLogger.Info("login callback called1 uid=" + LogText.Safe(response.uid));
            callback?.Invoke(ELoginResult.Success, response.uid);
        });
        GameLogger.Info("AndroidAPIAgent  called");
        if (!CallActivity("RequestLogin"))
        {
            app.FailLogin("RequestLogin did not reach the Java side");
        }
    }

    /// <summary>The switch starts on the Java side, which answers with ChangeAccountCallback.</summary>
    public override void ChangeAccount(Action? callback)
    {
        if (Receiver("ChangeAccount") is not { } app)
        {
            return;
        }
        app.ChangeAccount(() =>
        {
            GameLogger.Info("ChangeAccount callback===========reward=============");
            callback?.Invoke();
        });
        GameLogger.Info("AndroidAPIAgent  ChangeAccount called");
    }

    /// <summary>Logs the order and hands it to the SDK; the SDK never reports back, so neither callback runs.</summary>
    public override void Payment(NorvelSDKData sdkData, Action? successCallback, Action? failCallback)
    {
        GameLogger.Info(PaymentLogLine(sdkData));
        CallActivity("pay", Join(sdkData.goods, sdkData.orderId, sdkData.serverId, sdkData.money, sdkData.roleName, sdkData.roleId,
            sdkData.roleLevel, sdkData.goodsId, sdkData.serverName));
    }

    /// <summary>Only role entry, creation and level-up reach the SDK.</summary>
    public override void UploadRoleData(EUploadDataType type, NorvelSDKData sdkData)
    {
        if (type is not (EUploadDataType.Entry or EUploadDataType.CreatRole or EUploadDataType.UpLevel))
        {
            return;
        }
        CallActivity("sendInfoGame", Join(sdkData.roleId, sdkData.roleName, sdkData.roleLevel, sdkData.serverId, type.ToString(),
            sdkData.roleCTime, sdkData.serverName));
    }

    public override void GetUserInfo(Action<PlatformUserInfo>? callback) => callback?.Invoke(new PlatformUserInfo());

    /// <summary>
    /// With advertisements off (and a package not in <see cref="AD_PIDS"/>) the reward is granted at once. Otherwise
    /// the SDK shows the video; its reward goes to the callback while the game server is connected, else it is held
    /// for <see cref="GrandVideoRwd"/>. A video error, or a video that cannot be asked for, is reported as
    /// <see cref="EAdResult.OnError"/>.
    /// </summary>
    public override void PlayAd(Action<EAdResult>? callback, int adUnitId)
    {
        if ((NorvelApp.Instance?.IsCloseAD ?? true) && !AD_PIDS.Contains(GetReceiverPid()))
        {
            callback?.Invoke(EAdResult.Success);
            return;
        }
        if (Receiver("PlayAd") is not { } app)
        {
            callback?.Invoke(EAdResult.OnError);
            return;
        }
        app.PlayAdCallback(() =>
        {
            if (NetManager.HasInstance && NetManager.Instance.IsConnected)
            {
                callback?.Invoke(EAdResult.Success);
            }
            else
            {
                _playAdCallback = callback;
            }
        }, () => callback?.Invoke(EAdResult.OnError));
        GameLogger.Info("AndroidAPIAgent  PlayAd called");
        if (!CallActivity("showAd"))
        {
            // No video can come: the player hears of it as of any video that failed to load.
            app.OnPlatformVideoRewardError();
        }
    }

    /// <summary>Grants a held reward once.</summary>
    public override void GrandVideoRwd()
    {
        var held = _playAdCallback;
        _playAdCallback = null;
        held?.Invoke(EAdResult.Success);
    }

    public override void CopyToClipboard(string content, Action? callback) => PutOnClipboard(content, callback);

    public override int GetPid()
    {
        var pid = GetReceiverPid();
        GameLogger.Info(string.Format("GetPid = {0}", pid));
        return pid;
    }

    public override string GetUnionid()
    {
        var unionid = NorvelApp.Instance?.unionid ?? "";
        GameLogger.Info("GetUnionid = " + LogText.Safe(unionid));
        return unionid;
    }

    public override string GetOpenid()
    {
        var openid = NorvelApp.Instance?.openid ?? "";
        GameLogger.Info("GetOpenid = " + LogText.Safe(openid));
        return openid;
    }

    public override string GetToken() => NorvelApp.Instance?.token ?? "";

    public override string GetAccessToken() => NorvelApp.Instance?.accesstoken ?? "";

    public override bool isWeLogin()
    {
        var weLogin = NorvelApp.Instance?.isWeLogin ?? false;
        GameLogger.Info(string.Format("isWeLogin = {0}", weLogin));
        return weLogin;
    }

    /// <summary>Whether the SDK has advertisements switched off (they are until it says otherwise).</summary>
    public static bool IsCloseAD()
    {
        var closed = NorvelApp.Instance?.IsCloseAD ?? true;
        GameLogger.Info(string.Format("IsCloseAD = {0}", closed));
        return closed;
    }

    public override int GetCid() => (int)CidType.Android;

    /// <summary>Sends the player to the newer package's download; the prompt texts are not used.</summary>
    public override void ForceUpdate(string content, string confirmText)
    {
        GameLogger.Info("AndroidAPIAgent:ForceUpdatePrompt");
        if (ApkDownloadUrl() is not { } url)
        {
            return;
        }
        GameLogger.Info("apk url: " + url);
        UrlLauncher.Open(url);
    }

    /// <summary>
    /// The package download URL for the pack's channel and the remote configuration's minimum version; null (and a
    /// log line) when that version is not three dot-separated numbers, since the text comes from the content server
    /// and would otherwise steer the URL ("../x?y=") or name no package at all.
    /// </summary>
    public static string? ApkDownloadUrl()
    {
        var channel = Game.VersionManager.PackInfo.ChannelType;
        var version = RemoteConfig.Default.MinForceUpdateVersion;
        if (!IsPackageVersion(version))
        {
            GameLogger.Error($"Forced update: minimum version of {version?.Length ?? 0} characters is not of the form 1.2.3; no package download opened");
            return null;
        }
        var fileName = string.IsNullOrEmpty(channel)
            ? APK_PREFIX + version + APK_EXTENSION
            : APK_PREFIX + channel + "_" + version + APK_EXTENSION;
        return PackageSettings.PACKAGE_DOWNLOAD_URL + fileName;
    }

    /// <summary>Three parts of decimal digits, each a 32-bit number: the form the version comparisons read.</summary>
    private static bool IsPackageVersion(string? version)
    {
        var parts = version?.Split('.');
        return parts is { Length: 3 } && parts.All(static p => p.Length > 0 && p.All(char.IsAsciiDigit) && int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _));
    }

    // Role and order texts: fields joined as they are, empty ones kept, nothing escaped.
    private static string Join(params string[] fields) => string.Join("|", fields);

    // Role names and server names come from the game server: escaped and capped like any outside text.
    private static string PaymentLogLine(NorvelSDKData d) =>
        "支付信息>>>>>>>>>>>>>游戏订单号,请保证唯一 32位以内orderId:" + LogText.Safe(d.orderId)
        + " 应用（游戏版本号）appver:" + LogText.Safe(d.appver)
        + " 商品名称goods:" + LogText.Safe(d.goods)
        + "金额money :" + LogText.Safe(d.money)
        + " 透传参数,支付成功后,此字段会通知到服务端ext:" + LogText.Safe(d.ext)
        + " 用户唯一标识uid:" + LogText.Safe(d.uid)
        + " 角色IDroleId:" + LogText.Safe(d.roleId)
        + "角色名:" + LogText.Safe(d.roleName)
        + " 角色等级roleLevel:" + LogText.Safe(d.roleLevel)
        + "当前服务器ID:" + LogText.Safe(d.serverId)
        + " 商品idgoodsId:" + LogText.Safe(d.goodsId)
        + "商品描述goodsDecs:" + LogText.Safe(d.goodsDecs)
        + " 当前服务器名称serverName:" + LogText.Safe(d.serverName)
        + "商品数量num:" + LogText.Safe(d.num)
        + " 户vip等级vip:" + LogText.Safe(d.vip)
        + string.Format("玩家战力值power:{0}", d.power);

    private static int GetReceiverPid() => NorvelApp.Instance?.pid ?? 0;

    private static NorvelApp? Receiver(string operation)
    {
        var app = NorvelApp.Instance;
        if (app == null)
        {
            GameLogger.Error("AndroidAPIAgent " + operation + " before Init: no receiver \"" + NorvelApp.OBJECT_NAME + "\" for the answer");
        }
        return app;
    }

    // A failing Java call is the SDK's (or the host's) fault, not the game's: it is logged, and the caller reports it.
    private static bool CallActivity(string method, params string[] args)
    {
        try
        {
            JavaBridge.Side.CallActivity(method, args);
            return true;
        }
        catch (JavaException e)
        {
            GameLogger.Error("AndroidAPIAgent " + method + " failed on the Java side: " + LogText.Safe(e.Message));
            return false;
        }
    }
}
