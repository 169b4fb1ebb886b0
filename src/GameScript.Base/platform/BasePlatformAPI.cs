/*
 * Supplies fallback behaviour for platform adapters, so that a subclass overrides just the
 * operations its platform supports. Action methods return at once, dropping their arguments, and
 * queries return fixed neutral values. Two protected helpers hold the working code: one writes the
 * clipboard, the other raises the memory warning event, and neither runs until a subclass calls
 * it.
 */
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using static Game.BaseSystem.PlatformAPI;

namespace Game.BaseSystem;

/// <summary>
/// The default adapter: every operation does nothing. Note that <see cref="Init"/> never calls back,
/// so a concrete adapter must override it or start-up never continues.
/// </summary>
public abstract class BasePlatformAPI : IPlatformAPI
{
    /// <summary>
    /// C# lets only the declaring class raise an event, so subclasses go through
    /// FireMemoryWarningEvent.
    /// </summary>
    public event Action<int>? MemoryWarningEvent;

    public virtual void Init(Action? callback)
    {
    }

    /// <summary>
    /// Without an override no result is reported, not even a failure, so a caller that waits for
    /// the callback keeps waiting.
    /// </summary>
    public virtual void Login(Action<ELoginResult, string>? callback)
    {
    }

    public virtual void OnLoginSuccess()
    {
    }

    public virtual void UploadRoleData(EUploadDataType type, NorvelSDKData sdkData)
    {
    }

    public virtual void GetUserInfo(Action<PlatformUserInfo>? callback)
    {
    }

    public virtual void PlayAd(Action<EAdResult>? callback, int adUnitId)
    {
    }

    public virtual void Vibrate(Action? callback)
    {
    }

    public virtual void Authorize(Action<PlatformUserInfo>? callback)
    {
    }

    public virtual void Restart(RestartInfo callback)
    {
    }

    public virtual void ForceUpdate(string content, string confirmText)
    {
    }

    /// <summary>
    /// Does not use PutOnClipboard by itself; an adapter with a system clipboard overrides this and
    /// forwards both arguments to it.
    /// </summary>
    public virtual void CopyToClipboard(string content, Action? callback)
    {
    }

    public virtual void ChangeAccount(Action? callback)
    {
    }

    public virtual void GrandVideoRwd()
    {
    }

    public virtual void Share(string query)
    {
    }

    /// <summary>
    /// Neither callback runs here, so an unsupported payment looks unfinished rather than failed.
    /// </summary>
    public virtual void Payment(NorvelSDKData sdkData, Action? successCallback, Action? failCallback)
    {
    }

    /// <summary>
    /// Null, unlike the empty string of the other text queries, so callers must handle it.
    /// </summary>
    public virtual string? GetQueryData(string key) => null;

    public virtual int GetPid() => 0;

    public virtual bool isWeLogin() => false;

    public virtual string GetUnionid() => "";

    public virtual string GetOpenid() => "";

    public virtual string GetToken() => "";

    public virtual string GetAccessToken() => "";

    /// <summary>
    /// The one query whose default names a real enum member rather than an empty value.
    /// </summary>
    public virtual int GetCid() => (int)CidType.PC;

    public virtual void CreateGameClubButton(Rect btnRect)
    {
    }

    public virtual void DestoryGameClubButton()
    {
    }

    public virtual void SetParameters(string key, string value)
    {
    }

    public virtual void BuryingPoint(BuryPointType branchId, int eventType)
    {
    }

    public virtual string CerateRoleDev() => "";

    public virtual string CerateRoleDevType() => "";

    public virtual void GetGameClubData(string sessionKey, Action<string>? callback)
    {
    }

    public virtual void GetIsDeskTopIn(Action<bool>? callback)
    {
    }

    public virtual void TDTrack(string eventName, Dictionary<string, string>? tdProperties)
    {
    }

    public virtual void TDLogin(string roleId)
    {
    }

    public virtual void TDLogout(string roleId)
    {
    }

    /// <summary>Puts <paramref name="content"/> on the system clipboard, then calls <paramref name="callback"/> if given.</summary>
    protected static void PutOnClipboard(string content, Action? callback)
    {
        Clipboard.Text = content;
        // Runs synchronously after the write; if the write throws, the callback is skipped.
        callback?.Invoke();
    }

    /// <summary>Raises <see cref="MemoryWarningEvent"/> for the adapter's platform.</summary>
    protected void FireMemoryWarningEvent(int warningLevel) => MemoryWarningEvent?.Invoke(warningLevel);
}
