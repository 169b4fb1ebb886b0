using System.Text.Json;
using Engine.Core.Loop;

namespace Game.BaseSystem;

/// <summary>The remote configuration "rconfig.json" that steers installed clients.</summary>
public sealed class RemoteConfig
{
    public string ReviewVersion = "";
    public EReviewState ReviewState;
    public string MinForceUpdateVersion = "";
    public string MinHotUpdateResVer = "";
    public string ResVer = "";
    public int MiniGameRestartFunction;

    /// <summary>Longest configuration text written whole to the log; longer texts are cut.</summary>
    public const int MAX_LOGGED_CHARS = 2048;

    /// <summary>The configuration in force under the running host; empty until the first successful parse.</summary>
    public static RemoteConfig Default
    {
        get => HostState<InForce>.Value.Config;
        private set => HostState<InForce>.Value.Config = value;
    }

    /// <summary>Parses <paramref name="content"/>; a result replaces <see cref="Default"/>, an empty result or an error leaves it.</summary>
    public static void ParseFrom(string content)
    {
        try
        {
            var parsed = JsonSerializer.Deserialize(Engine.Core.Text.Utf8Text.SkipBom(content), FlatRecordJson.Default.RemoteConfig);
            if (parsed != null)
            {
                parsed.ReviewVersion ??= "";
                parsed.MinForceUpdateVersion ??= "";
                parsed.MinHotUpdateResVer ??= "";
                parsed.ResVer ??= "";
                Default = parsed;
            }
        }
        catch (JsonException e)
        {
            GameLogger.Info(string.Format("RemoteConfig[{0}] Parse Error:{1}", ForLog(content), e.Message));
        }
    }

    private sealed class InForce
    {
        public RemoteConfig Config = new();
    }

    /// <summary><paramref name="content"/> as written to the log: cut after <see cref="MAX_LOGGED_CHARS"/> characters, saying how long it was.</summary>
    public static string ForLog(string content) =>
        content.Length <= MAX_LOGGED_CHARS ? content : content[..MAX_LOGGED_CHARS] + $"... ({content.Length} chars in all)";
}
