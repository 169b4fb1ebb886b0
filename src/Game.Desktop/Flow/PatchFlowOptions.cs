/*
 * Declares the patch flow's command-line options and turns a finished parse into one settings
 * object for PatchFlowApp. Values are checked in two stages: the options' own parsers refuse a bad
 * value while the command line is parsed, and Read then checks the rule that spans two options.
 * Definitions lists the options for the command line and its help. Read expects a parse without
 * faults, so it maps values without checking them one by one again.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using CommandLineSupport;
using Engine.Assets.Package;
using Engine.Core.Platform;

namespace Game.Desktop.Flow;

/// <summary>The patch flow's part of the client's command line (<see cref="ClientCommandLine"/>).</summary>
public sealed class PatchFlowOptions
{
    /// <summary>
    /// The first function returns the value to keep, or null to refuse it, and the second words the
    /// refusal. A trailing slash is cut here, so a base URL ending in "cdn/" is kept ending in
    /// "cdn".
    /// </summary>
    private static readonly Option<string?> _cdn = CommandLines.Parsed("--cdn", "URL",
        "content server base URL (default: a local DevServer over the sample content built beside the client)",
        static url => HttpUrl.IsHttp(url) ? url.TrimEnd('/') : null, static url => $"--cdn needs an http(s) URL, got '{url}'.");
    /// <summary>
    /// ToPlayMode serves only as a check here; the option keeps the text as typed, and Read
    /// converts it again.
    /// </summary>
    private static readonly Option<string?> _playMode = CommandLines.Parsed("--play-mode", "MODE", "editor | offline | host | web (default: host)",
        static mode => ToPlayMode(mode) != null ? mode : null, static mode => $"--play-mode needs editor, offline, host or web, got '{mode}'.");
    private static readonly Option<string?> _platform = CommandLines.Parsed("--platform", "NAME", "simulate a player platform: windows | linux | osx | android | ios | web",
        static name => ToPlatform(name) != null ? name : null, static name => $"--platform needs windows, linux, osx, android, ios or web, got '{name}'.");
    private static readonly Option<string?> _androidSdk = ExistingFile("--android-sdk", "JSON", "with --platform android: the simulated SDK's answers (default: the sample's)");
    /// <summary>
    /// A flag is asked about with IsSet in Read; its string value is not used.
    /// </summary>
    private static readonly Option<string?> _openUrls = CommandLines.Flag("--open-urls", "open URLs the game asks for (forced-update downloads) in the desktop's browser");
    private static readonly Option<string?> _resetCache = CommandLines.Flag("--reset-cache", "delete the downloaded resource cache before starting");
    private static readonly Option<string?> _log = CommandLines.Text("--log", "FILE", "also write the log to FILE (a missing folder on its path is created)");
    /// <summary>
    /// Has its own parser because its value is a pair, the path and the text read from it. The text
    /// that was checked is therefore the text later used, even if the file changes in between.
    /// </summary>
    private static readonly Option<ModuleKey?> _moduleKey = new("--module-key")
    {
        HelpName = "FILE",
        Description = "PEM public key that downloaded game logic must be signed with",
        CustomParser = ReadModuleKey,
    };
    private static readonly Option<string?> _unattended = CommandLines.Flag("--unattended", "press OK on each message box after a short delay (smoke tests)");
    /// <summary>
    /// An empty name or one with a null character is refused first because GetFullPath throws on
    /// both. The full path is fixed at parse time, so a later change of the current directory does
    /// not move the pictures.
    /// </summary>
    private static readonly Option<string?> _tour = CommandLines.Parsed("--tour", "DIR",
        "walk the sample through its screens by touch, one screenshot per step and a contact sheet in DIR; "
        + "exit 0 only if every step saw what it expected (needs a window)",
        static folder => folder.Length > 0 && !folder.Contains('\0') ? Path.GetFullPath(folder) : null, static _ => "--tour needs a folder for its pictures.");

    /// <summary>The patch flow's options, in the order the help lists them.</summary>
    public static IReadOnlyList<Option> Definitions { get; } =
        [_cdn, _playMode, _platform, _androidSdk, _openUrls, _resetCache, _log, _moduleKey, _unattended, _tour];

    /// <summary>
    /// Holds no trailing slash. When null, PatchFlowApp starts the local DevServer and uses its
    /// address.
    /// </summary>
    public string? CdnUrl { get; private init; }

    public PlayMode PlayMode { get; private init; }

    /// <summary>
    /// Null leaves Application.Platform as it is.
    /// </summary>
    public RuntimePlatform? Platform { get; private init; }

    /// <summary>Script of the simulated SDK for an Android run; null uses the sample content's.</summary>
    public string? AndroidSdkFile { get; private init; }

    /// <summary>URLs the game opens go to the desktop's browser (otherwise they are only logged).</summary>
    public bool OpenUrls { get; private init; }

    /// <summary>
    /// The deletion happens once the content is prepared and before the Boot object is created, so
    /// nothing from the old cache is used by the boot.
    /// </summary>
    public bool ResetCache { get; private init; }

    public string? LogFile { get; private init; }

    /// <summary>PEM public key file checking the downloaded game-logic module; null uses the local sample key.</summary>
    public string? ModuleKeyFile { get; private init; }

    /// <summary>The key read from <see cref="ModuleKeyFile"/>, checked to be a PEM public key.</summary>
    public string? ModuleKeyPem { get; private init; }

    /// <summary>
    /// Also true for each tour run, whether or not --unattended was given.
    /// </summary>
    public bool Unattended { get; private init; }

    /// <summary>Folder for the tour's pictures; null runs no tour.</summary>
    public string? TourFolder { get; private init; }

    /// <summary>The options of a parse without faults; null with <paramref name="error"/> when they do not go together.</summary>
    public static PatchFlowOptions? Read(ParseResult result, out string error)
    {
        // Null when --module-key is absent, which leaves both ModuleKeyFile and ModuleKeyPem null;
        // otherwise both are set.
        var key = result.GetValue(_moduleKey);
        var tour = result.GetValue(_tour);
        var o = new PatchFlowOptions
        {
            CdnUrl = result.GetValue(_cdn),
            PlayMode = ToPlayMode(result.GetValue(_playMode)) ?? PlayMode.HostPlayMode,
            Platform = ToPlatform(result.GetValue(_platform)),
            AndroidSdkFile = result.GetValue(_androidSdk),
            OpenUrls = result.IsSet(_openUrls),
            ResetCache = result.IsSet(_resetCache),
            LogFile = result.GetValue(_log),
            ModuleKeyFile = key?.File,
            ModuleKeyPem = key?.Pem,
            TourFolder = tour,
            // Nobody is there to answer the boxes the tour does not go through.
            Unattended = result.IsSet(_unattended) || tour != null,
        };
        // Giving --android-sdk without --platform is refused too: Platform is then null, which
        // differs from Android. An empty error text stands for success and decides the return
        // value below.
        error = o.AndroidSdkFile != null && o.Platform != RuntimePlatform.Android ? "--android-sdk goes with --platform android." : "";
        return error.Length == 0 ? o : null;
    }

    private static PlayMode? ToPlayMode(string? mode) => mode?.ToLowerInvariant() switch
    {
        "editor" or "editorsimulatemode" => PlayMode.EditorSimulateMode,
        "offline" or "offlineplaymode" => PlayMode.OfflinePlayMode,
        "host" or "hostplaymode" => PlayMode.HostPlayMode,
        "web" or "webplaymode" => PlayMode.WebPlayMode,
        _ => null,
    };

    /// <summary>
    /// Ignores case like ToPlayMode, and "macos" and "webgl" are accepted as second names: "MacOS"
    /// gives OSXPlayer.
    /// </summary>
    private static RuntimePlatform? ToPlatform(string? name) => name?.ToLowerInvariant() switch
    {
        "windows" => RuntimePlatform.WindowsPlayer,
        "linux" => RuntimePlatform.LinuxPlayer,
        "osx" or "macos" => RuntimePlatform.OSXPlayer,
        "android" => RuntimePlatform.Android,
        "ios" => RuntimePlatform.IPhonePlayer,
        "web" or "webgl" => RuntimePlatform.WebGLPlayer,
        _ => null,
    };

    /// <summary>
    /// The message function is not static because it captures the option's name and kind, so one
    /// helper can word the error for different options.
    /// </summary>
    private static Option<string?> ExistingFile(string name, string kind, string description) => CommandLines.Parsed(name, "FILE", description,
        static file => File.Exists(file) ? file : null, file => $"{name} needs an existing {kind} file, got '{file}'.");

    /// <summary>
    /// Reports a fault through AddError and returns null, so a bad key surfaces as a parse error
    /// before Read is used.
    /// </summary>
    private static ModuleKey? ReadModuleKey(ArgumentResult r)
    {
        var file = r.Tokens[0].Value;
        if (!File.Exists(file))
        {
            r.AddError($"--module-key needs an existing PEM file, got '{file}'.");
            return null;
        }
        // Ends up null only if the file was read and CheckPublicKey found nothing to object to. A
        // failed read puts its own reason here, so both cases share the error below.
        string? why;
        string pem = "";
        try
        {
            pem = File.ReadAllText(file);
            why = Game.BaseSystem.ModuleSignature.CheckPublicKey(pem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = "it cannot be read: " + e.Message;
        }
        if (why != null)
        {
            // Refused here: later the module would only be rejected as if no key were configured.
            r.AddError($"--module-key {file} is not a usable module signing key: {why}.");
            return null;
        }
        return new ModuleKey(file, pem);
    }

    /// <summary>
    /// Keeps the path beside the text because PatchFlowApp uses them separately: the path to decide
    /// whether the local development key applies, the text as the key itself.
    /// </summary>
    private sealed record ModuleKey(string File, string Pem);
}
