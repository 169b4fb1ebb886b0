using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Game.BaseSystem;

namespace Game.Desktop.Flow;

/// <summary>
/// Builds the sample content for a local run: stages the authored content with the game-logic module and
/// the supplementary metadata of the client's own modules, packs it with the pack tool into a
/// content-server folder (newest version) and into the client's built-in folder (the packaged version),
/// and copies the built-in resources (version record, patch window). A stamp of the inputs skips the
/// work while nothing changed.
/// </summary>
public sealed class SampleContentBuilder
{
    public const string HOT_UPDATE_FOLDER = "HotUpdate";
    public const string BUILTIN_SOURCE_FOLDER = "BuiltIn";
    public const string PATCH_WINDOW_VIEW = "Views/PatchWindow.view.json";
    /// <summary>Starts the log line of a run that found the content built (the start-up benchmark checks for it).</summary>
    public const string UP_TO_DATE = "Sample content is up to date";
    private const string STAMP_FILE = "content.stamp";
    private const string VERSION_FORMAT = "yyyy-MM-dd-HHmm";
    private const string SIGNING_FOLDER = "signing";
    private const string PRIVATE_KEY_FILE = "module-signing.key.pem";
    private const string PUBLIC_KEY_FILE = "module-signing.pub.pem";
    private static readonly TimeSpan _packTimeout = TimeSpan.FromMinutes(5);

    private readonly RepoLayout _repo;

    public SampleContentBuilder(RepoLayout repo, string outputRoot)
    {
        _repo = repo;
        OutputRoot = Path.GetFullPath(outputRoot);
        GameLogicDll = repo.GameLogicDll;
    }

    public string OutputRoot { get; }

    /// <summary>The game-logic module to ship; the repository's build by default.</summary>
    public string GameLogicDll { get; set; }

    public string CdnRoot => Path.Combine(OutputRoot, "cdn");

    public string BuiltinRoot => Path.Combine(OutputRoot, "builtin");

    private string StagingRoot => Path.Combine(OutputRoot, "staging");

    private string StampPath => Path.Combine(OutputRoot, STAMP_FILE);

    /// <summary>The local development signing key pair (made on first use; never committed).</summary>
    private string SigningRoot => Path.Combine(OutputRoot, SIGNING_FOLDER);

    /// <summary>The content as last built when its inputs are unchanged; otherwise builds it with a newer version.</summary>
    public SampleContent Prepare()
    {
        var fingerprint = Fingerprint();
        if (File.Exists(StampPath) && Directory.Exists(CdnRoot) && Directory.Exists(BuiltinRoot) && File.Exists(Path.Combine(SigningRoot, PUBLIC_KEY_FILE)))
        {
            var stamp = File.ReadAllLines(StampPath);
            if (stamp.Length == 2 && stamp[0] == fingerprint)
            {
                Log.Info($"{UP_TO_DATE} (version {stamp[1]}).");
                return new SampleContent(CdnRoot, BuiltinRoot, stamp[1], File.ReadAllText(Path.Combine(SigningRoot, PUBLIC_KEY_FILE)));
            }
        }
        return Build(NextVersion(), fingerprint);
    }

    /// <summary>Builds the content at <paramref name="version"/>, which must be newer than the built-in resource version.</summary>
    public SampleContent Build(string version) => Build(version, Fingerprint());

    private SampleContent Build(string version, string fingerprint)
    {
        var builtinVersion = ReadBuiltinResVersion();
        if (Game.VersionManager.CompareResVersion(version, builtinVersion) <= 0)
        {
            throw new ArgumentException($"Content version {version} must be newer than the built-in version {builtinVersion}.", nameof(version));
        }
        Log.Info($"Building sample content {version} into {OutputRoot} ...");
        Stage();
        ChildProcess.RunTool(_repo.PackToolDll, ["build", "--content", StagingRoot, "--out", CdnRoot, "--version", version], "[PackTool] ", _packTimeout);

        // The built-in folder holds the older, packaged version of the same content.
        RecreateFolder(BuiltinRoot);
        var builtinServer = Path.Combine(OutputRoot, "builtin-server");
        RecreateFolder(builtinServer);
        ChildProcess.RunTool(_repo.PackToolDll,
            ["build", "--content", StagingRoot, "--out", builtinServer, "--version", builtinVersion, "--builtin", BuiltinRoot], "[PackTool] ", _packTimeout);
        foreach (var file in Directory.GetFiles(Path.Combine(_repo.SamplesContent, BUILTIN_SOURCE_FOLDER)))
        {
            File.Copy(file, Path.Combine(BuiltinRoot, Path.GetFileName(file)), overwrite: true);
        }
        File.Copy(Path.Combine(_repo.SamplesContent, PATCH_WINDOW_VIEW), Path.Combine(BuiltinRoot, Path.GetFileName(PATCH_WINDOW_VIEW)), overwrite: true);

        File.WriteAllLines(StampPath, [fingerprint, version]);
        Log.Info($"Sample content {version} built.");
        return new SampleContent(CdnRoot, BuiltinRoot, version, File.ReadAllText(Path.Combine(SigningRoot, PUBLIC_KEY_FILE)));
    }

    /// <summary>The authored content plus a HotUpdate folder with the game logic and the metadata files.</summary>
    private void Stage()
    {
        RecreateFolder(StagingRoot);
        CopyTree(_repo.SamplesContent, StagingRoot);
        var hotUpdate = Path.Combine(StagingRoot, HOT_UPDATE_FOLDER);
        Directory.CreateDirectory(hotUpdate);
        var gameLogic = Path.Combine(hotUpdate, Path.GetFileName(GameLogicDll));
        File.Copy(GameLogicDll, gameLogic, overwrite: true);
        SignModule(gameLogic);
        foreach (var module in MetadataModules())
        {
            File.Copy(module, Path.Combine(hotUpdate, Path.GetFileName(module)), overwrite: true);
        }
    }

    /// <summary>Signs the staged game-logic module with the local key, creating the key pair on first use.</summary>
    private void SignModule(string module)
    {
        var privateKey = Path.Combine(SigningRoot, PRIVATE_KEY_FILE);
        if (!File.Exists(privateKey) || !File.Exists(Path.Combine(SigningRoot, PUBLIC_KEY_FILE)))
        {
            if (Directory.Exists(SigningRoot))
            {
                Directory.Delete(SigningRoot, recursive: true);
            }
            ChildProcess.RunTool(_repo.PackToolDll, ["keygen", "--out", SigningRoot], "[PackTool] ", _packTimeout);
        }
        ChildProcess.RunTool(_repo.PackToolDll, ["sign", "--key", privateKey, module], "[PackTool] ", _packTimeout);
    }

    /// <summary>The files behind the supplementary metadata list: the client's own modules as they are loaded.</summary>
    private static IEnumerable<string> MetadataModules()
    {
        var folders = new[] { AppContext.BaseDirectory, RuntimeEnvironment.GetRuntimeDirectory() };
        foreach (var name in AOTGenericReferences.PatchedAOTAssemblyList)
        {
            var path = folders.Select(f => Path.Combine(f, name)).FirstOrDefault(File.Exists)
                ?? throw new FileNotFoundException($"Metadata module {name} not found beside the client or in the runtime folder.", name);
            yield return path;
        }
    }

    private string ReadBuiltinResVersion()
    {
        var path = Path.Combine(_repo.SamplesContent, BUILTIN_SOURCE_FOLDER, PackageSettings.APP_VERSION_FILE_NAME + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.TryGetProperty("ResVersion", out var v) && v.GetString() is { Length: > 0 } text
            ? text
            : throw new InvalidDataException($"{path} names no ResVersion.");
    }

    /// <summary>The current minute, but always later than the last version built here.</summary>
    private string NextVersion()
    {
        var now = DateTime.UtcNow;
        var next = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, 0, DateTimeKind.Utc);
        if (File.Exists(StampPath) && File.ReadAllLines(StampPath) is [_, var last]
            && DateTime.TryParseExact(last, VERSION_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var previous)
            && next <= previous)
        {
            next = previous.AddMinutes(1);
        }
        return next.ToString(VERSION_FORMAT, CultureInfo.InvariantCulture);
    }

    private string Fingerprint()
    {
        var text = new StringBuilder();
        foreach (var file in Directory.EnumerateFiles(_repo.SamplesContent, "*", SearchOption.AllDirectories).Where(f => !IsBuildOutput(f)).Order(StringComparer.Ordinal))
        {
            AppendFile(text, file);
        }
        AppendFile(text, GameLogicDll);
        AppendFile(text, _repo.PackToolDll);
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
