using System.Text.Json;
using System.Text.Json.Serialization;

namespace GameScript.Simulation.Android;

/// <summary>
/// What the simulated publisher SDK answers, read from a JSON file: the messages it sends at start, the account
/// of a login, and the outcome of each rewarded video. Every answer arrives after its own delay in seconds.
/// </summary>
public sealed class SimulatedSdkScript
{
    public const string REWARD = "reward";
    public const string REWARD_ERROR = "error";

    private static readonly JsonSerializerOptions _options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>SetPid and setAdStatus, sent once the SDK starts; none when absent.</summary>
    public StartMessages? Start { get; init; }

    /// <summary>The answer to RequestLogin; no answer when absent.</summary>
    public LoginAnswer? Login { get; init; }

    /// <summary>The answers to showAd in call order; the last one repeats. No answer when empty.</summary>
    public List<AdAnswer> ShowAd { get; init; } = [];

    /// <summary>Reads a script file; a missing file or a malformed script is an <see cref="InvalidDataException"/> naming the file.</summary>
    public static SimulatedSdkScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"simulated SDK file {path}: {e.Message}", e);
        }
        return Parse(text, path);
    }

    public static SimulatedSdkScript Parse(string json, string source)
    {
        SimulatedSdkScript? script;
        try
        {
            script = JsonSerializer.Deserialize<SimulatedSdkScript>(json, _options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"simulated SDK file {source}: {e.Message}", e);
        }
        if (script == null)
        {
            throw new InvalidDataException($"simulated SDK file {source}: no script object");
        }
        var problem = script.Start?.Problem() ?? script.Login?.Problem()
            ?? (script.ShowAd == null ? "showAd must be a list of answers" : script.ShowAd.Select(a => a == null ? "showAd holds a null answer" : a.Problem()).FirstOrDefault(p => p != null));
        return problem == null ? script : throw new InvalidDataException($"simulated SDK file {source}: {problem}");
    }

    private static string? DelayProblem(string what, double delay) =>
        double.IsFinite(delay) && delay >= 0 ? null : $"{what}.delay must be a number of seconds, 0 or more (got {delay})";

    public sealed class StartMessages
    {
        /// <summary>Text of SetPid (normally a decimal number).</summary>
        public string? Pid { get; init; }

        /// <summary>Text of setAdStatus: "false" turns advertisements on.</summary>
        public string? AdStatus { get; init; }

        public double Delay { get; init; }

        internal string? Problem() => DelayProblem("start", Delay);
    }

    public sealed class LoginAnswer
    {
        public string Uid { get; init; } = "";

        public string Token { get; init; } = "";

        public string Pid { get; init; } = "0";

        /// <summary>WeChat union id; "" or "null" for other logins.</summary>
        public string Unionid { get; init; } = "null";

        public string Openid { get; init; } = "";

        /// <summary>The login text exactly as sent, in place of the fields above (to play an SDK that sends broken data).</summary>
        public string? Data { get; init; }

        public double Delay { get; init; }

        /// <summary>The argument of OnPlatformLoginAndroid.</summary>
        public string LoginData => Data ?? string.Join("|", Uid, Token, Pid, Unionid, Openid);

        internal string? Problem() => DelayProblem("login", Delay);
    }

    public sealed class AdAnswer
    {
        /// <summary><see cref="REWARD"/> or <see cref="REWARD_ERROR"/>.</summary>
        public string Answer { get; init; } = REWARD;

        public double Delay { get; init; }

        internal string? Problem() =>
            Answer is REWARD or REWARD_ERROR
                ? DelayProblem("showAd", Delay)
                : $"showAd.answer must be \"{REWARD}\" or \"{REWARD_ERROR}\" (got \"{Answer}\")";
    }
}
