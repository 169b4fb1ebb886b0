using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Game.BaseSystem;
using PackTool.Build;
using PackTool.Signing;

namespace PackTool.Sample;

/// <summary>
/// Builds the sample content for a local run: stages the authored content with the game-logic module and
/// the supplementary metadata of the client's own modules, packs it into a content-server folder (newest
/// version) and into the client's built-in folder (the packaged version), and copies the built-in resources
/// (version record, patch window). The output holds only what a client needs beside it (content-server
/// folder, built-in folder, the public key of the module signature); staging and the development signing
/// key stay in the work folder. A stamp of the inputs skips the work while nothing changed.
/// </summary>
public sealed class SampleContentBuilder
{
    public const string HOT_UPDATE_FOLDER = "HotUpdate";
    public const string BUILTIN_SOURCE_FOLDER = "BuiltIn";
    public const string PATCH_WINDOW_VIEW = "Views/PatchWindow.view.json";
    public const string CDN_FOLDER = "cdn";

    /// <summary>The client's packaged version record in the content's built-in folder.</summary>
    public const string VERSION_RECORD_FILE = "VersionInfo.json";

    /// <summary>The client's list of supplementary metadata modules, one file name a line, which its build puts beside its modules.</summary>
    public const string METADATA_LIST_FILE = "AOTGenericReferences.txt";
    public const string BUILTIN_FOLDER = "builtin";
    private const string STAMP_FILE = "content.stamp";
    private const string VERSION_FORMAT = "yyyy-MM-dd-HHmm";

    private readonly string _samplesContent;
    private readonly TextWriter _log;

    /// <param name="samplesContent">The authored content (samples/Content).</param>
    /// <param name="gameLogicDll">The built game-logic module to sign and pack.</param>
    /// <param name="outputRoot">Where the built content goes.</param>
    /// <param name="workRoot">Staging and the development signing key pair; outside the output so the private key never ships.</param>
    /// <param name="log">Where progress lines go.</param>
    public SampleContentBuilder(string samplesContent, string gameLogicDll, string outputRoot, string workRoot, TextWriter log)
    {
        _samplesContent = Path.GetFullPath(samplesContent);
        GameLogicDll = gameLogicDll;
        OutputRoot = Path.GetFullPath(outputRoot);
        WorkRoot = Path.GetFullPath(workRoot);
        _log = log;
    }

    /// <summary>The checkout's content and game logic, output and work folders under <paramref name="outputRoot"/>.</summary>
    public SampleContentBuilder(RepoLayout repo, string outputRoot)
        : this(repo.SamplesContent, repo.GameLogicDll, Path.Combine(outputRoot, "content"), Path.Combine(outputRoot, "work"), TextWriter.Null)
    {
    }

    public string OutputRoot { get; }

    public string WorkRoot { get; }

    /// <summary>The game-logic module to ship; the repository's build by default.</summary>
    public string GameLogicDll { get; set; }

    /// <summary>Where the client's own modules (the supplementary metadata) are found before the runtime folder.</summary>
    public string ModulesFolder { get; set; } = AppContext.BaseDirectory;

    public string CdnRoot => Path.Combine(OutputRoot, CDN_FOLDER);

    public string BuiltinRoot => Path.Combine(OutputRoot, BUILTIN_FOLDER);

    private string GameLogicSymbols => Path.ChangeExtension(GameLogicDll, ModuleSignature.SYMBOLS_EXTENSION);

    private string PublicKeyPath => Path.Combine(OutputRoot, SigningCommand.PUBLIC_KEY_FILE);

    private string StagingRoot => Path.Combine(WorkRoot, "staging");

    private string StampPath => Path.Combine(OutputRoot, STAMP_FILE);

    /// <summary>The local development signing key pair (made on first use; never committed, never shipped).</summary>
    private string SigningRoot => Path.Combine(WorkRoot, "signing");

    /// <summary>The content as last built when its inputs are unchanged; otherwise builds it with a newer version.</summary>
    public SampleContent Prepare()
    {
        var fingerprint = Fingerprint();
        if (File.Exists(StampPath) && Directory.Exists(CdnRoot) && Directory.Exists(BuiltinRoot) && File.Exists(PublicKeyPath))
        {
            var stamp = File.ReadAllLines(StampPath);
            if (stamp.Length == 2 && stamp[0] == fingerprint)
            {
                _log.WriteLine($"Sample content is up to date (version {stamp[1]}).");
                return new SampleContent(CdnRoot, BuiltinRoot, stamp[1], File.ReadAllText(PublicKeyPath));
            }
        }
        return Build(NextVersion(), fingerprint);
    }

    /// <summary>Builds the content at <paramref name="version"/>, which must be newer than the built-in resource version.</summary>
    public SampleContent Build(string version) => Build(version, Fingerprint());

    private SampleContent Build(string version, string fingerprint)
    {
        var builtinVersion = ReadBuiltinResVersion();
        if (ParseVersion(version, "Content version") <= ParseVersion(builtinVersion, "The built-in version"))
        {
            throw new ArgumentException($"Content version {version} must be newer than the built-in version {builtinVersion}.", nameof(version));
        }
        _log.WriteLine($"Building sample content {version} into {OutputRoot} ...");
        Directory.CreateDirectory(OutputRoot);
        // A build cut off half-way must not pass for a finished one.
        File.Delete(StampPath);
        Stage();
        PackageBuilder.Build(new BuildOptions { ContentRoot = StagingRoot, OutputRoot = CdnRoot, Version = version, Modules = [GameLogicDll] }, _log);

        // The built-in folder holds the older, packaged version of the same content.
        RecreateFolder(BuiltinRoot);
        var builtinServer = Path.Combine(WorkRoot, "builtin-server");
        RecreateFolder(builtinServer);
        PackageBuilder.Build(new BuildOptions { ContentRoot = StagingRoot, OutputRoot = builtinServer, Version = builtinVersion, BuiltinRoot = BuiltinRoot, Modules = [GameLogicDll] }, _log);
        foreach (var file in Directory.GetFiles(Path.Combine(_samplesContent, BUILTIN_SOURCE_FOLDER)))
        {
            File.Copy(file, Path.Combine(BuiltinRoot, Path.GetFileName(file)), overwrite: true);
        }
        File.Copy(Path.Combine(_samplesContent, PATCH_WINDOW_VIEW), Path.Combine(BuiltinRoot, Path.GetFileName(PATCH_WINDOW_VIEW)), overwrite: true);
        File.Copy(Path.Combine(SigningRoot, SigningCommand.PUBLIC_KEY_FILE), PublicKeyPath, overwrite: true);

        File.WriteAllLines(StampPath, [fingerprint, version]);
        _log.WriteLine($"Sample content {version} built.");
        return new SampleContent(CdnRoot, BuiltinRoot, version, File.ReadAllText(PublicKeyPath));
    }

    /// <summary>The authored content plus a HotUpdate folder with the game logic and the metadata files.</summary>
    private void Stage()
    {
        RecreateFolder(StagingRoot);
        CopyTree(_samplesContent, StagingRoot);
        var hotUpdate = Path.Combine(StagingRoot, HOT_UPDATE_FOLDER);
        Directory.CreateDirectory(hotUpdate);
        var gameLogic = Path.Combine(hotUpdate, Path.GetFileName(GameLogicDll));
        File.Copy(GameLogicDll, gameLogic, overwrite: true);
        // Its symbols ship with it, so the game's stack traces name files and lines; the signature covers them.
        if (File.Exists(GameLogicSymbols))
        {
            File.Copy(GameLogicSymbols, Path.ChangeExtension(gameLogic, ModuleSignature.SYMBOLS_EXTENSION), overwrite: true);
        }
        SignModule(gameLogic);
        foreach (var module in MetadataModules())
        {
            File.Copy(module, Path.Combine(hotUpdate, Path.GetFileName(module)), overwrite: true);
        }
    }

    /// <summary>Signs the staged game-logic module with the local key, creating the key pair on first use.</summary>
    private void SignModule(string module)
    {
        var privateKey = Path.Combine(SigningRoot, SigningCommand.PRIVATE_KEY_FILE);
        if (!File.Exists(privateKey) || !File.Exists(Path.Combine(SigningRoot, SigningCommand.PUBLIC_KEY_FILE)))
        {
            if (Directory.Exists(SigningRoot))
            {
                Directory.Delete(SigningRoot, recursive: true);
            }
            SigningCommand.CreateKeyPair(SigningRoot);
            _log.WriteLine($"Module signing key pair written to {SigningRoot}");
        }
        SigningCommand.Sign(File.ReadAllText(privateKey), module);
    }

    /// <summary>The files behind the client's supplementary metadata list: its own modules as they are loaded.</summary>
    private IEnumerable<string> MetadataModules()
    {
        var list = Path.Combine(ModulesFolder, METADATA_LIST_FILE);
        if (!File.Exists(list))
        {
            throw new FileNotFoundException($"{list} is missing: the client's build puts its metadata module list beside its modules.", list);
        }
        var folders = new[] { ModulesFolder, RuntimeEnvironment.GetRuntimeDirectory() };
        foreach (var name in File.ReadAllLines(list).Where(l => l.Length > 0))
        {
            var path = folders.Select(f => Path.Combine(f, name)).FirstOrDefault(File.Exists)
                ?? throw new FileNotFoundException($"Metadata module {name} not found beside the client or in the runtime folder.", name);
            yield return path;
        }
    }

    private string ReadBuiltinResVersion()
    {
        var path = Path.Combine(_samplesContent, BUILTIN_SOURCE_FOLDER, VERSION_RECORD_FILE);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.TryGetProperty("ResVersion", out var v) && v.GetString() is { Length: > 0 } text
            ? text
            : throw new InvalidDataException($"{path} names no ResVersion.");
    }

    /// <summary>The time a version of the form <see cref="VERSION_FORMAT"/> names; any other form is an <see cref="ArgumentException"/>.</summary>
    private static DateTime ParseVersion(string version, string what)
        => TryParseVersion(version, out var time) ? time : throw new ArgumentException($"{what} {version} is not of the form {VERSION_FORMAT}.", nameof(version));

    private static bool TryParseVersion(string text, out DateTime time)
        => DateTime.TryParseExact(text, VERSION_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out time);

    /// <summary>The current minute, but always later than the last version built here.</summary>
    private string NextVersion()
    {
        var now = DateTime.UtcNow;
        var next = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, 0, DateTimeKind.Utc);
        if (File.Exists(StampPath) && File.ReadAllLines(StampPath) is [_, var last]
            && TryParseVersion(last, out var previous)
            && next <= previous)
        {
            next = previous.AddMinutes(1);
        }
        return next.ToString(VERSION_FORMAT, CultureInfo.InvariantCulture);
    }

    private string Fingerprint()
    {
        var text = new StringBuilder();
        foreach (var file in Directory.EnumerateFiles(_samplesContent, "*", SearchOption.AllDirectories).Where(f => !IsBuildOutput(f)).Order(StringComparer.Ordinal))
        {
            AppendFile(text, file);
        }
        AppendFile(text, GameLogicDll);
        AppendFile(text, GameLogicSymbols);
        // The packer is this tool: a rebuilt tool may pack differently.
        AppendFile(text, typeof(PackageBuilder).Assembly.Location);
        foreach (var module in MetadataModules())
        {
            AppendFile(text, module);
        }
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    private static void AppendFile(StringBuilder text, string path)
    {
        var info = new FileInfo(path);
        text.Append(path).Append('|').Append(info.Exists ? info.Length : -1).Append('|').Append(info.Exists ? info.LastWriteTimeUtc.Ticks : 0).Append('\n');
    }

    private static bool IsBuildOutput(string path) =>
        path.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
        || path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal);

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            if (IsBuildOutput(file))
            {
                continue;
            }
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    private static void RecreateFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        Directory.CreateDirectory(folder);
    }
}
