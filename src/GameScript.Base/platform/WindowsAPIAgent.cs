/*
 * Answers platform requests inside the call itself: a callback given to a method here runs before
 * that method returns, and null callbacks are accepted.
 */
using Engine.Core.Platform;
using static Game.BaseSystem.PlatformAPI;

namespace Game.BaseSystem;

/// <summary>The desktop adapter: no SDK, so login and rewarded videos succeed at once.</summary>
public sealed class WindowsAPIAgent : BasePlatformAPI
{
    public override void Init(Action? callback) => callback?.Invoke();

    /// <summary>
    /// The device identifier serves as the user id, so repeated logins on one machine normally
    /// yield the same account id.
    /// </summary>
    public override void Login(Action<ELoginResult, string>? callback) =>
        callback?.Invoke(ELoginResult.Success, SystemInfo.DeviceUniqueIdentifier);

    public override void GetUserInfo(Action<PlatformUserInfo>? callback) => callback?.Invoke(new PlatformUserInfo());

    public override void PlayAd(Action<EAdResult>? callback, int adUnitId) => callback?.Invoke(EAdResult.Success);

    public override void CopyToClipboard(string content, Action? callback) => PutOnClipboard(content, callback);

    public override int GetCid() => (int)CidType.PC;
}
