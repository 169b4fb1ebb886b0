using System.Globalization;
using System.Text.Json;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Scene;

namespace Game.BaseSystem.Android;

/// <summary>
/// The receiver of the Java side's messages, on the persistent scene object "NorvelApp": keeps the account and
/// advertisement state the SDK reports and runs the adapter's pending handlers. One handler of each kind is
/// stored at a time. A login request gets exactly one answer: the account, or a failure when the SDK's data is
/// refused, when no answer comes in time or when a newer request replaces it. A rewarded-video handler stays
/// after a reward, so a repeated reward message runs it again, and goes with a video error, which it is told of.
/// </summary>
public sealed class NorvelApp : Component
{
    public const string OBJECT_NAME = "NorvelApp";
    public const string AD_ENABLED_STATUS = "false";
    public const string VIDEO_REWARD_ERROR_TEXT = "加载广告失败，请稍后再试";
    public const int LOGIN_FIELD_COUNT = 5;

    /// <summary>Seconds of running game a login request waits for the SDK's answer before it fails.</summary>
    public const float LOGIN_TIMEOUT_SECONDS = 120;

    /// <summary>Longest uid, unionid, openid or pid text a login may carry; longer ones are refused, not cut.</summary>
    public const int MAX_ID_LENGTH = 256;

    /// <summary>Longest login token accepted.</summary>
    public const int MAX_TOKEN_LENGTH = 8192;

    // Pids are plain decimal integers: a sign, no spaces, no hex.
    private const NumberStyles DECIMAL = NumberStyles.AllowLeadingSign;

    // The login fields held to MAX_ID_LENGTH, by index.
    private static readonly (int Index, string Name)[] _idFields = [(0, "uid"), (2, "pid"), (3, "unionid"), (4, "openid")];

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
    private float _loginWaited;
    private Action? _playadCall;
    private Action? _playadErrorCall;
    private Action? _changeAccountCall;

    /// <summary>The receiver of the running host, or null before the adapter's start.</summary>
    public static NorvelApp? Instance => HostState<ReceiverState>.Existing?.Instance is { IsAlive: true } app ? app : null;

    /// <summary>
    /// Stores the login response handler; a request still waiting is answered with a failure, since the newer one
    /// takes the SDK's answer.
    /// </summary>
    public void Login(Action<Response> retCall)
    {
        Log.Info("Login-------------------------------");
        var replaced = _retCall;
        _retCall = retCall;
        _loginWaited = 0;
        if (replaced != null)
        {
            const string reason = "replaced by a newer login request";
            Log.Warning("[NorvelApp] login request " + reason);
            replaced(Failure(reason));
        }
    }

    /// <summary>Answers the waiting login request, if any, with a failure (the request never reached the SDK).</summary>
    public void FailLogin(string reason) => AnswerLogin(Failure(reason));

    /// <summary>
    /// Stores the rewarded-video handlers, replacing earlier ones: <paramref name="retCall"/> runs on each reward,
    /// <paramref name="errorCall"/> on a video error, after which both are dropped.
    /// </summary>
    public void PlayAdCallback(Action retCall, Action? errorCall = null)
    {
        Log.Info("PlayAdCallback-------------------------------");
        _playadCall = retCall;
        _playadErrorCall = errorCall;
    }

    /// <summary>Stores the account-switch handler, replacing an earlier one.</summary>
    public void ChangeAccount(Action callback)
    {
        Log.Info("changeAccount------------------------------");
        _changeAccountCall = callback;
    }

    /// <summary>Message: the publisher package id as decimal text; other text leaves the id as it was.</summary>
    [JavaMessage]
    public void SetPid(string text)
    {
        Log.Info("pid1===============" + LogText.Safe(text));
        if (!TryParseDecimal(text, out var parsed))
        {
            Log.Warning("[NorvelApp] SetPid ignored: '" + LogText.Safe(text) + "' is not a decimal integer");
            return;
        }
        pid = parsed;
        Log.Info("pid=======" + pid);
    }

    /// <summary>Message: advertisements are on only for exactly "false".</summary>
    [JavaMessage]
    public void setAdStatus(string text)
    {
        Log.Info("isClose===============" + LogText.Safe(text));
        IsCloseAD = !string.Equals(text, AD_ENABLED_STATUS, StringComparison.Ordinal);
    }

    /// <summary>
    /// Message: "uid|token|pid|unionid|openid" (further fields ignored). Shorter data, an empty uid, a field over its
    /// length limit or a bad pid is refused: the account stays and the waiting login request is told.
    /// </summary>
    [JavaMessage]
    public void OnPlatformLoginAndroid(string loginData)
    {
        Log.Info("OnPlatformLoginAndroid-------213----");
        var fields = loginData.Split('|');
        if (LoginProblem(fields) is { } problem)
        {
            Log.Warning("[NorvelApp] login data rejected: " + problem);
            AnswerLogin(Failure("login data rejected: " + problem));
            return;
        }
        var (uid, loginToken, pidText, unionField, openField) = (fields[0], fields[1], fields[2], fields[3], fields[4]);
        Log.Info("OnPlatformLoginAndroid-----------" + LogText.Safe(uid) + "====" + pidText + "====" + LogText.Safe(unionField)
            + "====" + LogText.Safe(openField));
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
        // Checked by LoginProblem.
        pid = int.Parse(pidText, DECIMAL, CultureInfo.InvariantCulture);
        token = loginToken;
        AnswerLogin(new Response { Status = true, Info = "", Flag = "", uid = uid, token = loginToken });
    }

    /// <summary>Message: the rewarded video ended with its reward.</summary>
    [JavaMessage]
    public void OnPlatformVideoReward()
    {
        Log.Info("OnPlatformVideoReward-------213----");
        _playadCall?.Invoke();
    }

    /// <summary>Message: the rewarded video failed; the player is told, and so is the waiting request.</summary>
    [JavaMessage]
    public void OnPlatformVideoRewardError()
    {
        FloatText.Show(VIDEO_REWARD_ERROR_TEXT);
        var error = _playadErrorCall;
        _playadCall = null;
        _playadErrorCall = null;
        error?.Invoke();
    }

    /// <summary>Message: the Java side switched the account.</summary>
    [JavaMessage]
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

    // Counted in frames' time, so a game paused in the SDK's login screen does not time out on its return.
    protected override void OnUpdate()
    {
        if (_retCall == null)
        {
            return;
        }
        _loginWaited += Time.UnscaledDeltaTime;
        if (_loginWaited >= LOGIN_TIMEOUT_SECONDS)
        {
            var reason = $"no login answer in {LOGIN_TIMEOUT_SECONDS.ToString(CultureInfo.InvariantCulture)} s";
            Log.Warning("[NorvelApp] " + reason);
            AnswerLogin(Failure(reason));
        }
    }

    protected override void OnDestroy()
    {
        var state = HostState<ReceiverState>.Existing;
        if (state != null && ReferenceEquals(state.Instance, this))
        {
            state.Instance = null;
        }
    }

    private static string? LoginProblem(string[] fields)
    {
        if (fields.Length < LOGIN_FIELD_COUNT)
        {
            return $"{fields.Length} field(s), at least {LOGIN_FIELD_COUNT} expected";
        }
        if (fields[1].Length > MAX_TOKEN_LENGTH)
        {
            return $"token of {fields[1].Length} chars, at most {MAX_TOKEN_LENGTH}";
        }
        foreach (var (index, name) in _idFields)
        {
            if (fields[index].Length > MAX_ID_LENGTH)
            {
                return $"{name} of {fields[index].Length} chars, at most {MAX_ID_LENGTH}";
            }
        }
        if (fields[0].Length == 0)
        {
            return "empty uid";
        }
        return TryParseDecimal(fields[2], out _) ? null : "pid '" + LogText.Safe(fields[2]) + "' is not a decimal integer";
    }

    private void AnswerLogin(Response response)
    {
        var pending = _retCall;
        _retCall = null;
        pending?.Invoke(response);
    }

    private static Response Failure(string reason) => new() { Status = false, Info = reason };

    private static bool TryParseDecimal(string text, out int value) =>
        int.TryParse(text, DECIMAL, CultureInfo.InvariantCulture, out value);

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
