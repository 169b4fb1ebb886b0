using Engine.Core.Mathematics;
using static Game.BaseSystem.PlatformAPI;

namespace Game.BaseSystem;

/// <summary>The services of the publishing platform: login, payment, advertising, sharing, reporting.</summary>
public interface IPlatformAPI
{
    /// <summary>Starts the platform SDK; the callback continues start-up.</summary>
    void Init(Action? callback);

    /// <summary>Logs in with the platform account; the string is the platform user id.</summary>
    void Login(Action<ELoginResult, string>? callback);

    void OnLoginSuccess();

    void UploadRoleData(EUploadDataType type, NorvelSDKData sdkData);

    void GetUserInfo(Action<PlatformUserInfo>? callback);

    /// <summary>Shows a rewarded video; only <see cref="EAdResult.Success"/> grants the reward.</summary>
    void PlayAd(Action<EAdResult>? callback, int adUnitId);

    void Vibrate(Action? callback);

    void Authorize(Action<PlatformUserInfo>? callback);

    void Restart(RestartInfo callback);

    /// <summary>Sends the user to a newer application package.</summary>
    void ForceUpdate(string content, string confirmText);

    void CopyToClipboard(string content, Action? callback);

    void ChangeAccount(Action? callback);

    /// <summary>Grants a rewarded-video reward that was held back.</summary>
    void GrandVideoRwd();

    void Share(string query);

    void Payment(NorvelSDKData sdkData, Action? successCallback, Action? failCallback);

    event Action<int>? MemoryWarningEvent;

    string? GetQueryData(string key);

    int GetPid();

    bool isWeLogin();

    string GetUnionid();

    string GetOpenid();

    string GetToken();

    string GetAccessToken();

    /// <summary>The client channel id (<see cref="CidType"/>).</summary>
    int GetCid();

    void CreateGameClubButton(Rect btnRect);

    void DestoryGameClubButton();

    void SetParameters(string key, string value);

    void BuryingPoint(BuryPointType branchId, int eventType);

    string CerateRoleDev();

    string CerateRoleDevType();

    void GetGameClubData(string sessionKey, Action<string>? callback);

    void GetIsDeskTopIn(Action<bool>? callback);

    void TDTrack(string eventName, Dictionary<string, string>? tdProperties);

    void TDLogin(string roleId);

    void TDLogout(string roleId);
}
