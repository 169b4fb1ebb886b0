using System.Globalization;
using System.Text.Json;
using Engine.Core;

namespace Game.BaseSystem.Android;

/// <summary>
/// The receiver of the Java side's messages, on the persistent scene object "NorvelApp": keeps the account and
/// advertisement state the SDK reports and runs the adapter's pending handlers. One handler of each kind is
/// stored at a time, and it stays after it runs, so a repeated message runs it again.
/// </summary>
public sealed class NorvelApp : Component
{
    public const string OBJECT_NAME = "NorvelApp";
    public const string AD_ENABLED_STATUS = "false";
    public const string VIDEO_REWARD_ERROR_TEXT = "加载广告失败，请稍后再试";
    public const int LOGIN_FIELD_COUNT = 5;

    /// <summary>Publisher package id.</summary>
    public int pid;

    /// <summary>The last login was a WeChat login.</summary>
    public bool isWeLogin;

    public string unionid = "";
    public string openid = "";

    /// <summary>Login token of the last login; never written to a log.</summary>
    public string token = "";

    /// <summary>Never set on Android.</summary>
    public string accesstoken = "";

    /// <summary>Advertisements are switched off until the SDK says exactly "false".</summary>
    public bool IsCloseAD = true;

    private Action<Response>? _retCall;
    private Action? _playadCall;
    private Action? _changeAccountCall;

    /// <summary>The receiver of the running host, or null before the adapter's start.</summary>
    public static NorvelApp? Instance => HostState<ReceiverState>.Existing?.Instance is { IsAlive: true } app ? app : null;

    /// <summary>Stores the login response handler, replacing an earlier one.</summary>
    public void Login(Action<Response> retCall)
    {
        Log.Info("Login-------------------------------");
        _retCall = retCall;
    }

    /// <summary>Stores the rewarded-video handler, replacing an earlier one.</summary>
    public void PlayAdCallback(Action retCall)
    {
        Log.Info("PlayAdCallback-------------------------------");
        _playadCall = retCall;
    }

    /// <summary>Stores the account-switch handler, replacing an earlier one.</summary>
    public void ChangeAccount(Action callback)
    {
        Log.Info("changeAccount------------------------------");
        _changeAccountCall = callback;
    }

    /// <summary>Message: the publisher package id as decimal text; other text leaves the id as it was.</summary>
    public void SetPid(string text)
    {
        Log.Info("pid1===============" + text);
        if (!TryParseDecimal(text, out var parsed))
        {
            Log.Warning("[NorvelApp] SetPid ignored: '" + text + "' is not a decimal integer");
            return;
        }
        pid = parsed;
        Log.Info("pid=======" + pid);
    }

    /// <summary>Message: advertisements are on only for exactly "false".</summary>
    public void setAdStatus(string text)
    {
        Log.Info("isClose===============" + text);
        IsCloseAD = !string.Equals(text, AD_ENABLED_STATUS, StringComparison.Ordinal);
    }

    /// <summary>Message: "uid|token|pid|unionid|openid" (further fields ignored); shorter data or a bad pid is rejected.</summary>
    public void OnPlatformLoginAndroid(string loginData)
    {
        Log.Info("OnPlatformLoginAndroid-------213----");
        var fields = loginData.Split('|');
        if (fields.Length < LOGIN_FIELD_COUNT)
        {
            Log.Warning($"[NorvelApp] login data rejected: {fields.Length} field(s), at least {LOGIN_FIELD_COUNT} expected");
            return;
        }
        var (uid, loginToken, pidText, unionField, openField) = (fields[0], fields[1], fields[2], fields[3], fields[4]);
        if (!TryParseDecimal(pidText, out var parsedPid))
        {
            Log.Warning("[NorvelApp] login data rejected: pid '" + pidText + "' is not a decimal integer");
            return;
        }
        Log.Info("OnPlatformLoginAndroid-----------" + uid + "====" + pidText + "====" + unionField + "====" + openField);
        if (unionField.Length > 0 && unionField != "null")
        {
            Log.Info("wedata--true---------");
            isWeLogin = true;
            unionid = unionField;
        }
        else
        {
            Log.Info("wedata--false---------");
            isWeLogin = false;
            unionid = "";
        }
        openid = openField;
        pid = parsedPid;
        token = loginToken;
        _retCall?.Invoke(new Response { Status = true, Info = "", Flag = "", uid = uid, token = loginToken });
    }

    /// <summary>Message: the rewarded video ended with its reward.</summary>
    public void OnPlatformVideoReward()
    {
        Log.Info("OnPlatformVideoReward-------213----");
        _playadCall?.Invoke();
    }

    /// <summary>Message: the rewarded video failed; the player is told, the pending handler stays.</summary>
    public void OnPlatformVideoRewardError() => FloatText.Show(VIDEO_REWARD_ERROR_TEXT);

    /// <summary>Message: the Java side switched the account.</summary>
    public void ChangeAccountCallback() => _changeAccountCall?.Invoke();

    /// <summary>
    /// Follows <paramref name="args"/> through nested objects of <paramref name="data"/>: "" as soon as a key is
    /// missing or a value is null; at the end a string's value, or the JSON text of anything else.
    /// </summary>
    public static string SafeTakeJsonString(JsonElement data, string[] args)
    {
        var current = data;
        foreach (var key in args)
        {
            if (current.ValueKind != JsonValueKind.Object || !current.TryGetProperty(key, out current) || current.ValueKind == JsonValueKind.Null)
            {
                return "";
            }
        }
        return current.ValueKind == JsonValueKind.String ? current.GetString()! : current.GetRawText();
    }

    protected override void OnAwake() => HostState<ReceiverState>.Value.Instance = this;

    protected override void OnDestroy()
    {
        var state = HostState<ReceiverState>.Existing;
        if (state != null && ReferenceEquals(state.Instance, this))
        {
            state.Instance = null;
        }
    }

    private static bool TryParseDecimal(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>The login result handed to the login response handler.</summary>
    public sealed class Response
    {
        public bool Status;
        public string Info = "";
        public string Flag = "";
        public string uid = "";
        public string token = "";
    }

    private sealed class ReceiverState
    {
        public NorvelApp? Instance;
    }
}
