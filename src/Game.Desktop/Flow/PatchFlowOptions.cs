using Engine.Assets.Package;
using Engine.Core.Platform;

namespace Game.Desktop.Flow;

/// <summary>The patch flow's part of the command line; the remaining arguments are the window's.</summary>
public sealed class PatchFlowOptions
{
    public const string USAGE = """
        Patch flow (the default run):
          --cdn URL             content server base URL (default: a local DevServer over the sample content built beside the client)
          --play-mode MODE      editor | offline | host | web (default: host)
          --platform NAME       simulate a player platform: windows | linux | osx | android | ios | web
          --android-sdk FILE    with --platform android: the simulated SDK's answers (default: the sample's)
          --open-urls           open URLs the game asks for (forced-update downloads) in the desktop's browser
          --reset-cache         delete the downloaded resource cache before starting
          --log FILE            also write the log to FILE
          --module-key FILE     PEM public key that downloaded game logic must be signed with
          --unattended          press OK on each message box after a short delay (smoke tests)
          --tour DIR            walk the sample through its screens by touch, one screenshot per step and a
                                contact sheet in DIR; exit 0 only if every step saw what it expected (needs a window)
        """;

    public string? CdnUrl { get; private set; }

    public PlayMode PlayMode { get; private set; } = PlayMode.HostPlayMode;

    public RuntimePlatform? Platform { get; private set; }

    /// <summary>Script of the simulated SDK for an Android run; null uses the sample content's.</summary>
    public string? AndroidSdkFile { get; private set; }

    /// <summary>URLs the game opens go to the desktop's browser (otherwise they are only logged).</summary>
    public bool OpenUrls { get; private set; }

    public bool ResetCache { get; private set; }

    public string? LogFile { get; private set; }

    /// <summary>PEM public key file checking the downloaded game-logic module; null uses the local sample key.</summary>
    public string? ModuleKeyFile { get; private set; }

    /// <summary>The key read from <see cref="ModuleKeyFile"/>, checked to be a PEM public key.</summary>
    public string? ModuleKeyPem { get; private set; }

    public bool Unattended { get; private set; }

    /// <summary>Folder for the tour's pictures; null runs no tour.</summary>
    public string? TourFolder { get; private set; }

    /// <summary>Takes the flow's options out of <paramref name="args"/>; null with <paramref name="error"/> on a mistake.</summary>
    public static PatchFlowOptions? Parse(IReadOnlyList<string> args, out List<string> rest, out string error)
    {
        var o = new PatchFlowOptions();
        rest = [];
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }
                return args[++i];
            }
            string? ExistingFile(string kind, out string problem)
            {
                var file = Value();
                problem = file != null && File.Exists(file) ? "" : $"{arg} needs an existing {kind} file, got '{file}'.";
                return problem.Length == 0 ? file : null;
            }
            switch (arg)
            {
                case "--cdn":
                    var url = Value();
                    if (!HttpUrl.IsHttp(url))
                    {
                        error = $"--cdn needs an http(s) URL, got '{url}'.";
                        return null;
                    }
                    o.CdnUrl = url.TrimEnd('/');
                    break;
                case "--play-mode":
                    var mode = Value();
                    PlayMode? parsed = mode?.ToLowerInvariant() switch
                    {
                        "editor" or "editorsimulatemode" => PlayMode.EditorSimulateMode,
                        "offline" or "offlineplaymode" => PlayMode.OfflinePlayMode,
                        "host" or "hostplaymode" => PlayMode.HostPlayMode,
                        "web" or "webplaymode" => PlayMode.WebPlayMode,
                        _ => null,
                    };
                    if (parsed == null)
                    {
                        error = $"--play-mode needs editor, offline, host or web, got '{mode}'.";
                        return null;
                    }
                    o.PlayMode = parsed.Value;
                    break;
                case "--platform":
                    var name = Value();
                    RuntimePlatform? platform = name?.ToLowerInvariant() switch
                    {
                        "windows" => RuntimePlatform.WindowsPlayer,
                        "linux" => RuntimePlatform.LinuxPlayer,
                        "osx" or "macos" => RuntimePlatform.OSXPlayer,
                        "android" => RuntimePlatform.Android,
                        "ios" => RuntimePlatform.IPhonePlayer,
                        "web" or "webgl" => RuntimePlatform.WebGLPlayer,
                        _ => null,
                    };
                    if (platform == null)
                    {
                        error = $"--platform needs windows, linux, osx, android, ios or web, got '{name}'.";
                        return null;
                    }
                    o.Platform = platform;
                    break;
                case "--android-sdk":
                    o.AndroidSdkFile = ExistingFile("JSON", out error);
                    if (o.AndroidSdkFile == null)
                    {
                        return null;
                    }
                    break;
                case "--open-urls":
                    o.OpenUrls = true;
                    break;
                case "--reset-cache":
                    o.ResetCache = true;
                    break;
                case "--log":
                    o.LogFile = Value();
                    if (o.LogFile == null)
                    {
                        error = "--log needs a file name.";
                        return null;
                    }
                    break;
                case "--module-key":
                    o.ModuleKeyFile = ExistingFile("PEM", out error);
                    if (o.ModuleKeyFile == null)
                    {
                        return null;
                    }
                    string? why;
                    try
                    {
                        o.ModuleKeyPem = File.ReadAllText(o.ModuleKeyFile);
                        why = Game.BaseSystem.ModuleSignature.CheckPublicKey(o.ModuleKeyPem);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        why = "it cannot be read: " + e.Message;
                    }
                    if (why != null)
                    {
                        // Refused here: later the module would only be rejected as if no key were configured.
                        error = $"--module-key {o.ModuleKeyFile} is not a usable module signing key: {why}.";
                        return null;
                    }
                    break;
                case "--unattended":
                    o.Unattended = true;
                    break;
                case "--tour":
                    var folder = Value();
                    if (folder == null || folder.Contains('\0'))
                    {
                        error = "--tour needs a folder for its pictures.";
                        return null;
                    }
                    o.TourFolder = Path.GetFullPath(folder);
                    // Nobody is there to answer the boxes the tour does not go through.
                    o.Unattended = true;
                    break;
                default:
                    rest.Add(arg);
                    break;
            }
        }
        if (o.AndroidSdkFile != null && o.Platform != RuntimePlatform.Android)
        {
            error = "--android-sdk goes with --platform android.";
            return null;
        }
        return o;
    }
}
