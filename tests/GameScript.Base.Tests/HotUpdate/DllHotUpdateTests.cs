/*
 * Runs the module loader end to end: it logs a metadata line for each listed module, then loads
 * GameLogic.dll if its signature verifies. Each loading test fills a temporary content folder,
 * calls StartPackage to build and open a simulated package from it, runs DllHotUpdate.CoInit by
 * stepping the host, and judges the result by the captured log and the entrance assembly. The
 * files must be in place before StartPackage. Signing settings are static, so the constructor
 * replaces them and Dispose restores them.
 */
using System.Security.Cryptography;
using Engine.Assets;
using Engine.Assets.Authoring;
using Engine.Assets.Operations;
using Engine.Assets.Package;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Engine.Framework.Singletons;
using Engine.Modules.Loading;
using Engine.UI.Texts;
using Game;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.HotUpdate;

/// <summary>
/// The loader against a real package (editor simulation over a content folder) holding the client's real
/// module files and the separately built game-logic module.
/// </summary>
public sealed class DllHotUpdateTests : IDisposable
{
    private static readonly string _gameLogicFile = Path.Combine(AppContext.BaseDirectory, "modules", "GameLogic.dll");
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the settings as they
    /// were before this test replaced them.
    /// </summary>
    private readonly string _previousKey = PackageSettings.MODULE_PUBLIC_KEY_PEM;
    private readonly bool _previousAllow = PackageSettings.ALLOW_UNSIGNED_MODULES;
    private readonly ECDsa _signingKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public DllHotUpdateTests()
    {
        // The public half of this test's own key becomes the build's key, so a signature made with
        // _signingKey verifies and one from another key does not.
        PackageSettings.MODULE_PUBLIC_KEY_PEM = _signingKey.ExportSubjectPublicKeyInfoPem();
        PackageSettings.ALLOW_UNSIGNED_MODULES = false;
    }

    public void Dispose()
    {
        PackageSettings.MODULE_PUBLIC_KEY_PEM = _previousKey;
        PackageSettings.ALLOW_UNSIGNED_MODULES = _previousAllow;
        _signingKey.Dispose();
    }

    [Fact]
    public void The_list_names_the_fourteen_modules_the_client_runs_in_ordinal_order()
    {
        var list = AOTGenericReferences.PatchedAOTAssemblyList;

        Assert.Equal(14, list.Count);
        Assert.Equal(list.Order(StringComparer.Ordinal), list);
        Assert.Contains("GameScript.Base.dll", list);
        Assert.Contains("Google.Protobuf.dll", list);
        Assert.Contains("System.Private.CoreLib.dll", list);
        // The game logic is loaded as a module, not as metadata, so it must stay off this list.
        Assert.DoesNotContain("GameLogic.dll", list);
        Assert.All(list, file => Assert.True(File.Exists(ModuleFile(file)), file + " is not a file of this client"));
    }

    [Fact]
    public void Metadata_and_the_game_logic_load_from_the_package_and_the_entry_takes_over()
    {
        // Disposal runs in reverse order of declaration, so the log and the host are gone before
        // the two folders are deleted.
        using var content = new TempDir();
        using var cache = new TempDir();
        var modules = Directory.CreateDirectory(content.Combine("modules")).FullName;
        foreach (var file in AOTGenericReferences.PatchedAOTAssemblyList)
        {
            File.Copy(ModuleFile(file), Path.Combine(modules, file));
        }
        File.Copy(_gameLogicFile, Path.Combine(modules, "GameLogic.dll"));
        Sign(Path.Combine(modules, "GameLogic.dll"), _signingKey);
        using var host = StartPackage(content, cache);
        // Capture starts after the package is up, so the first captured message can be expected to
        // be the loader's own.
        using var log = new LogCapture();

        var task = SingletonHost.StartCoroutine(DllHotUpdate.CoInit());
        // RunUntil is bounded by maxFrames, so a loader that never finishes fails the assertion
        // instead of hanging the test.
        Assert.True(host.RunUntil(() => task.IsDone, maxFrames: 2_000_000));

        var metadataLines = log.Messages.Where(m => m.StartsWith("LoadMetadataForAOTAssembly:", StringComparison.Ordinal)).ToList();
        // Each line is cut just after "ret:", 4 being the length of that text, so names, order and
        // mode are compared exactly while the result code is checked separately below.
        Assert.Equal(AOTGenericReferences.PatchedAOTAssemblyList.Select(f => "LoadMetadataForAOTAssembly:" + f + ". mode:SuperSet ret:"), metadataLines.Select(m => m[..(m.IndexOf("ret:", StringComparison.Ordinal) + 4)]));
        // Every listed module is loaded by this client; its metadata is accepted (or was, by an earlier run in this process).
        Assert.All(metadataLines, m => Assert.True(m.EndsWith("ret:OK", StringComparison.Ordinal) || m.EndsWith("ret:HOMOLOGOUS_ASSEMBLY_HAS_LOADED", StringComparison.Ordinal), m));
        Assert.Equal("start loading AOT dlls", log.Messages.First());
        // Skips to the first metadata line, then over one line per listed module; the next message
        // must be the game logic load, so nothing may be logged between the two phases.
        Assert.Equal("Assembly.Load GameLogic.dll", log.Messages.SkipWhile(m => !m.StartsWith("LoadMetadataForAOTAssembly:", StringComparison.Ordinal)).Skip(AOTGenericReferences.PatchedAOTAssemblyList.Count).First());

        var module = DllHotUpdate.GetScriptEntranceAsm();
        Assert.NotNull(module);
        var run = ModuleRuntime.FindStaticMethod(ModuleRuntime.FindType(module, "GameScriptStart")!, "Run")!;
        ModuleRuntime.Invoke(run);

        Assert.Contains("[GameLogic] running, version " + VersionManager.GetVersionShowStr(), log.Messages);
        var screen = SceneManager.Find("GameLogicRunning");
        Assert.NotNull(screen);
        Assert.Equal(["GameLogic 运行中", VersionManager.GetVersionShowStr()], screen.GetComponentsInChildren<Text>().Select(t => t.Text));
    }

    [Fact]
    public void Missing_files_are_logged_as_bad_images_and_the_load_goes_on()
    {
        using var content = new TempDir();
        using var cache = new TempDir();
        Directory.CreateDirectory(content.Combine("modules"));
        // One listed file is corrupt and the other thirteen, like GameLogic.dll, are absent. Both
        // cases end in BAD_IMAGE, all 14 lines still appear, and the load line for the game logic
        // is logged even so.
        File.WriteAllText(content.Combine("modules", "Engine.Core.dll"), "corrupt");
        using var host = StartPackage(content, cache);
        using var log = new LogCapture();

        var task = SingletonHost.StartCoroutine(DllHotUpdate.CoInit());
        Assert.True(host.RunUntil(() => task.IsDone, maxFrames: 2_000_000));

        Assert.Contains("LoadMetadataForAOTAssembly:Engine.Core.dll. mode:SuperSet ret:BAD_IMAGE", log.Messages);
        Assert.Contains("LoadMetadataForAOTAssembly:System.Linq.dll. mode:SuperSet ret:BAD_IMAGE", log.Messages);
        Assert.Equal(AOTGenericReferences.PatchedAOTAssemblyList.Count, log.Messages.Count(m => m.StartsWith("LoadMetadataForAOTAssembly:", StringComparison.Ordinal)));
        Assert.Contains("Assembly.Load GameLogic.dll", log.Messages);
    }

    /// <summary>
    /// The first string of each row selects a case in the test's switch, and an unmatched one falls
    /// to the default, so these texts must be changed in both places together.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "unsigned, no key", "GameLogic.dll rejected: no module signing key is configured to check it" },
        { "signed by another key", "GameLogic.dll rejected: its signature does not verify against the build's key" },
        { "module changed after signing", "GameLogic.dll rejected: its signature does not verify against the build's key" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Downloaded_game_logic_that_cannot_be_verified_never_runs(string situation, string expectedError)
    {
        using var content = new TempDir();
        using var cache = new TempDir();
        var module = Path.Combine(Directory.CreateDirectory(content.Combine("modules")).FullName, "GameLogic.dll");
        File.Copy(_gameLogicFile, module);
        switch (situation)
        {
            case "unsigned, no key":
                // The module stays without a signature file and the key setting is cleared;
                // Dispose puts the setting back.
                PackageSettings.MODULE_PUBLIC_KEY_PEM = "";
                break;
            case "signed by another key":
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                {
                    Sign(module, other);
                }
                break;
            default:
                Sign(module, _signingKey);
                using (var stream = File.OpenWrite(module))
                {
                    // OpenWrite keeps the existing content, so the last byte alone is overwritten
                    // and the length stays the same; the signature was made over the earlier
                    // bytes.
                    stream.Seek(-1, SeekOrigin.End);
                    stream.WriteByte(0x42);
                }
                break;
        }
        using var host = StartPackage(content, cache);
        using var log = new LogCapture();

        var task = SingletonHost.StartCoroutine(DllHotUpdate.CoInit());
        Assert.True(host.RunUntil(() => task.IsDone, maxFrames: 2_000_000));

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == expectedError);
        Assert.Null(DllHotUpdate.GetScriptEntranceAsm());
    }

    /// <summary>
    /// Hashes the whole file with SHA-256, signs the hash with ECDSA in DER form and writes the
    /// result beside the module. The file name must match the *.dll.sig pattern in StartPackage, or
    /// the signature would not get into the package.
    /// </summary>
    private static void Sign(string module, ECDsa key) =>
        File.WriteAllBytes(module + ModuleSignature.SIGNATURE_EXTENSION,
            key.SignData(File.ReadAllBytes(module), HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence));

    /// <summary>The client's own file of a listed module (beside the tests, or in the runtime's folder).</summary>
    internal static string ModuleFile(string file)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, file);
        return File.Exists(beside) ? beside : Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, file);
    }

    private static GameHost StartPackage(TempDir content, TempDir cache)
    {
        File.WriteAllText(content.Combine(PackDescription.FILE_NAME), """
            { "Package": "DefaultPackage",
              "Groups": [ { "Name": "code", "Folder": "modules", "Pattern": "*.dll", "Type": "RawFile", "Raw": true, "KeepExtension": true },
                          { "Name": "signatures", "Folder": "modules", "Pattern": "*.dll.sig", "Type": "RawFile", "Raw": true, "KeepExtension": true } ] }
            """);
        var host = new GameHost();
        EventBus.Initialize();
        SingletonHost.Initialize();
        AssetPackageManager.Initialize(host, new AssetSettings { CacheRoot = cache.Path, BuiltinRoot = cache.Path });
        var package = AssetPackageManager.CreatePackage(PackageSettings.DEFAULT_PACKAGE);
        AssetPackageManager.SetDefaultPackage(package);
        // SimulateBuild is given just the package name, so the content folder has to be set here
        // before it is called.
        EditorSimulateBuilder.ContentRoot = content.Path;
        var init = package.InitializeAsync(new EditorSimulateModeParameters
        {
            SimulateManifestFilePath = EditorSimulateBuilder.SimulateBuild(PackageSettings.DEFAULT_PACKAGE),
        });
        // The return value is not needed: a timeout leaves the status short of Succeeded, and the
        // next line then fails with the status and error in its message.
        host.RunUntil(() => init.IsDone, maxFrames: 2_000_000);
        Assert.True(init.Status == OperationStatus.Succeeded, $"package init: {init.Status} {init.Error}");
        return host;
    }
}
