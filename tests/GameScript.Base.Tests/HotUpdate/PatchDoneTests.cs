/*
 * Runs FsmPatchDone against packages whose GameLogic module is good, missing, wrongly signed or
 * without a usable entry, and reads the outcome from the captured log, the patch window and the
 * progress events. The constructor lays out the content folder and swaps the static signing
 * settings for a key made here. A test then writes its module files through WriteModule, calls
 * Start to bring up the package, window, machine and log, runs the state and steps the host until
 * an awaited log line appears. Files come before Start, because Start launches the package over
 * that folder. Dispose puts the static settings back.
 */
using System.Security.Cryptography;
using Engine.Assets;
using Engine.Assets.Authoring;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Framework.StateMachines;
using Game.BaseSystem;
using GameScript.Base.Tests.Boot;
using TestSupport;

namespace GameScript.Base.Tests.HotUpdate;

/// <summary>
/// The last patch state over a real package (editor simulation) holding the loading view and a game-logic
/// module built in the test, with the patch window on screen.
/// </summary>
public sealed class PatchDoneTests : IDisposable
{
    /// <summary>
    /// Handed to the module builder as the source path of the throwing entry, and expected back in
    /// the logged failure.
    /// </summary>
    private const string SOURCE_FILE = "/src/GameLogic/GameScriptStart.cs";
    private readonly PatchWindowFixture _fx = new();
    private readonly TempDir _dir = new("patchdone");
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    /// <summary>
    /// The settings are static and shared with other code in the process. Field initializers run
    /// before the constructor body, so these two fields hold the values from before the constructor
    /// overwrites them.
    /// </summary>
    private readonly string _previousKey = PackageSettings.MODULE_PUBLIC_KEY_PEM;
    private readonly bool _previousAllow = PackageSettings.ALLOW_UNSIGNED_MODULES;
    private readonly string _modules;
    /// <summary>
    /// Stays null until Start has run, so Dispose has to allow for a test that fails earlier.
    /// </summary>
    private LogCapture? _log;

    public PatchDoneTests()
    {
        // The public half goes into the settings while WriteModule signs with the private half, so
        // a module signed with _key verifies and one signed with another key does not.
        PackageSettings.MODULE_PUBLIC_KEY_PEM = _key.ExportSubjectPublicKeyInfoPem();
        PackageSettings.ALLOW_UNSIGNED_MODULES = false;
        _modules = Directory.CreateDirectory(_dir.Combine("content", "modules")).FullName;
        // Puts the assemblies of PatchedAOTAssemblyList under their own names into the folder that
        // later receives GameLogic.dll, so the "code" group packs them with it.
        foreach (var file in AOTGenericReferences.PatchedAOTAssemblyList)
        {
            File.Copy(DllHotUpdateTests.ModuleFile(file), Path.Combine(_modules, file));
        }
        var views = Directory.CreateDirectory(_dir.Combine("content", "Views")).FullName;
        File.Copy(RepoPaths.Combine("samples", "Content", "Views", "UILoading.view.json"), Path.Combine(views, "UILoading.view.json"));
        // The groups choose files by pattern, so a test shapes the package just by writing or
        // leaving out GameLogic.dll, its .sig and its .pdb. A file matching none of the patterns
        // would not be packed, so a new kind of module file needs a group here.
        File.WriteAllText(_dir.Combine("content", PackDescription.FILE_NAME), """
            { "Package": "DefaultPackage",
              "Groups": [ { "Name": "code", "Folder": "modules", "Pattern": "*.dll", "Type": "RawFile", "Raw": true, "KeepExtension": true },
                          { "Name": "signatures", "Folder": "modules", "Pattern": "*.dll.sig", "Type": "RawFile", "Raw": true, "KeepExtension": true },
                          { "Name": "symbols", "Folder": "modules", "Pattern": "*.pdb", "Type": "RawFile", "Raw": true, "KeepExtension": true },
                          { "Name": "views", "Folder": "Views", "Pattern": "*.view.json", "Type": "SceneObject", "Packing": "Together" } ] }
            """);
    }

    /// <summary>
    /// The package stops before the fixture, whose host it was started on, and the folder goes
    /// last, once the package started over it has stopped.
    /// </summary>
    public void Dispose()
    {
        _log?.Dispose();
        SimulatedPackage.Stop();
        PackageSettings.MODULE_PUBLIC_KEY_PEM = _previousKey;
        PackageSettings.ALLOW_UNSIGNED_MODULES = _previousAllow;
        _key.Dispose();
        _fx.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Pairs a situation, which the theory's switch turns into files, with the beginnings of the
    /// error lines expected in that order. A label without its own case falls into the switch's
    /// default, so a new row needs a new case too.
    /// </summary>
    public static TheoryData<string, string[]> Failures => new()
    {
        { "missing module", ["GameLogic.dll could not be read", "EntranceAsmGameLogic.dll Has Not Been Loaded Yet", "Cannot Find EntranceAsm:[GameLogic] !!!!"] },
        { "signed by another key", ["GameLogic.dll rejected: its signature does not verify against the build's key", "EntranceAsmGameLogic.dll Has Not Been Loaded Yet", "Cannot Find EntranceAsm:[GameLogic] !!!!"] },
        { "symbols changed after signing", ["GameLogic.dll with its symbols rejected: its signature does not verify against the build's key", "EntranceAsmGameLogic.dll Has Not Been Loaded Yet", "Cannot Find EntranceAsm:[GameLogic] !!!!"] },
        { "symbols added after signing", ["GameLogic.dll with its symbols rejected: its signature does not verify against the build's key", "EntranceAsmGameLogic.dll Has Not Been Loaded Yet", "Cannot Find EntranceAsm:[GameLogic] !!!!"] },
        { "no entry type", ["Cannot Find GameScriptStart in GameLogic; the game logic is not started."] },
        { "entry type without Run", ["Cannot Find static GameScriptStart.Run(); the game logic is not started."] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_game_logic_that_cannot_start_leaves_the_patch_window_and_logs_why(string situation, string[] errors)
    {
        switch (situation)
        {
            // Writes nothing, so the package holds the other assemblies but no GameLogic.dll.
            case "missing module":
                break;
            case "signed by another key":
                // The image is the one that runs in the success test; the signing key alone
                // differs, so the rejection can come from nothing else.
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                {
                    WriteModule(ModuleImages.WithEntry("GameLogic", "GameScriptStart", "[entry] ran"), other);
                }
                break;
            case "symbols changed after signing":
                var (image, symbols) = ModuleImages.WithThrowingEntry("GameLogic", "GameScriptStart", "[entry] ran", SOURCE_FILE, 7);
                WriteModule(image, _key, symbols);
                // Replaces the .pdb after WriteModule has signed the pair. The last byte has its
                // lowest bit flipped, so the length is unchanged but the signature no longer
                // covers these symbols.
                File.WriteAllBytes(Path.Combine(_modules, "GameLogic.pdb"), [.. symbols[..^1], (byte)(symbols[^1] ^ 1)]);
                break;
            case "symbols added after signing":
                var (bare, extra) = ModuleImages.WithThrowingEntry("GameLogic", "GameScriptStart", "[entry] ran", SOURCE_FILE, 7);
                // Signed without symbols, then the .pdb is laid beside it. The loader finds
                // symbols that the signature does not include and has to reject the pair, though
                // the module itself is unchanged.
                WriteModule(bare, _key);
                File.WriteAllBytes(Path.Combine(_modules, "GameLogic.pdb"), extra);
                break;
            case "no entry type":
                // Properly signed, so it passes the signature check and fails at the later step,
                // the lookup of GameScriptStart.
                WriteModule(ModuleImages.WithTypes("GameLogic", ["Other"]), _key);
                break;
            // Serves "entry type without Run": the type is found, but it has no static Run to
            // call.
            default:
                WriteModule(ModuleImages.WithTypes("GameLogic", ["GameScriptStart"]), _key);
                break;
        }
        var (window, machine, log) = Start();
        // Counting starts before the state runs; bars() is read at the end for the total.
        var bars = _fx.Count<PatchEventDefine.ProgressBarEvent>();

        machine.Run<FsmPatchDone>();
        Assert.True(_fx.Host.RunUntil(() => log.Contains("get hotupdate entrance asm"), 5_000_000, 0f));
        // Gives whatever follows the entrance line a few frames to log or throw before the log is
        // read.
        _fx.Host.RunFrames(3);

        // The lines that say why, in this order (a missing file also has the asset system's own line), and no crash.
        var logged = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // Index from which the next expected line is searched. After a match at 0 the search
        // resumes at 1, so one logged line cannot satisfy two expectations and the order is
        // enforced. Other error lines in between are tolerated. With no match FindIndex returns
        // -1, and the assert prints the whole list.
        var at = 0;
        foreach (var error in errors)
        {
            at = logged.FindIndex(at, m => m.StartsWith(error, StringComparison.Ordinal));
            Assert.True(at >= 0, $"no error line \"{error}\" in order among:\n" + string.Join("\n", logged));
            at++;
        }
        Assert.DoesNotContain(logged, m => m.Contains("Exception", StringComparison.Ordinal));
        Assert.DoesNotContain("[entry] ran", log.Messages);
        // One event here, against none when the state is left during the preload: the failure
        // comes after the progress was reported.
        Assert.Equal(1, bars());
        Assert.True(window.IsAlive && window.SceneObject.ActiveInHierarchy);
        // The machine must still be in the last state, with the window up, so the player is not
        // left with an empty screen.
        Assert.Equal(typeof(FsmPatchDone), machine.CurrentNodeType);
    }

    [Fact]
    public void The_entry_runs_and_the_cost_time_counts_the_loading_view_only()
    {
        WriteModule(ModuleImages.WithEntry("GameLogic", "GameScriptStart", "[entry] ran"), _key);
        var (_, machine, log) = Start();
        // Loading the module takes two seconds of real time, inside one frame.
        using var slowLoad = new ClockOnLine(_fx.Host, "Assembly.Load GameLogic.dll", 2.0);

        machine.Run<FsmPatchDone>();
        Assert.True(_fx.Host.RunUntil(() => log.Contains("[entry] ran"), 5_000_000, 0f));

        Assert.Contains("Begin Invoke Script(GameScriptStart)", log.Messages);
        // Single also fails if the line is logged twice. The slow load moved the clock by 2 s, so
        // a cost of 0s shows that the measured span leaves the module load out.
        var cost = log.Messages.Single(m => m.StartsWith("Preloading Completed, Cost Time:", StringComparison.Ordinal));
        Assert.Equal("Preloading Completed, Cost Time:0s", cost);
    }

    [Fact]
    public void A_failure_in_game_code_shipped_with_its_symbols_is_logged_with_its_source_file_and_line()
    {
        var (image, symbols) = ModuleImages.WithThrowingEntry("GameLogic", "GameScriptStart", "the game failed", SOURCE_FILE, 31);
        WriteModule(image, _key, symbols);
        var (_, machine, log) = Start();

        machine.Run<FsmPatchDone>();
        Assert.True(_fx.Host.RunUntil(() => log.Messages.Any(m => m.Contains("the game failed", StringComparison.Ordinal)), 5_000_000, 0f));

        // Single makes sure the failure is reported once, not by several handlers.
        var failure = log.Entries.Single(e => e.Message.Contains("the game failed", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, failure.Level);
        Assert.Contains(SOURCE_FILE + ":line 31", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Leaving_the_state_while_the_loading_view_loads_stops_the_preload_and_releases_the_view()
    {
        WriteModule(ModuleImages.WithEntry("GameLogic", "GameScriptStart", "[entry] ran"), _key);
        var (_, machine, log) = Start();
        var bars = _fx.Count<PatchEventDefine.ProgressBarEvent>();
        machine.Run<FsmPatchDone>();
        // Stops at the line that marks the start of the preload, when the view is already counted
        // as loaded but the preload has not completed. Waiting longer would miss the moment under
        // test.
        Assert.True(_fx.Host.RunUntil(() => log.Messages.Any(m => m.StartsWith("Preloading After Patch Done", StringComparison.Ordinal)), 5_000_000, 0f));
        // The module files stay loaded (the loader keeps their handles); the loading view is the one more.
        var loaded = AssetPackageManager.DefaultPackage!.LoadedAssetCount;

        machine.ChangeState<Idle>();
        // Enough frames for a preload that was not stopped to finish, and so to show up in the
        // asserts below.
        _fx.Host.RunFrames(30);

        // Exactly one asset fewer: the view is released and the module files are not.
        Assert.Equal(loaded - 1, AssetPackageManager.DefaultPackage.LoadedAssetCount);
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("Preloading Completed", StringComparison.Ordinal));
        Assert.DoesNotContain("[entry] ran", log.Messages);
        Assert.Equal(0, bars());
    }

    /// <summary>
    /// Call it after the module files are written. The capture is created last, so lines logged
    /// while the package and window come up are not in it, and it is kept in _log for Dispose.
    /// </summary>
    private (PatchWindow Window, StateMachine Machine, LogCapture Log) Start()
    {
        SimulatedPackage.Start(_fx.Host, _dir);
        var window = _fx.Open();
        var machine = new StateMachine(this);
        machine.AddNode<FsmPatchDone>();
        machine.AddNode<Idle>();
        _log = new LogCapture();
        return (window, machine, _log);
    }

    /// <summary>The module (with its symbols, when given) in the package, signed as the pack tool signs it.</summary>
    private void WriteModule(byte[] image, ECDsa signer, byte[]? symbols = null)
    {
        var path = Path.Combine(_modules, "GameLogic.dll");
        File.WriteAllBytes(path, image);
        if (symbols != null)
        {
            // ChangeExtension replaces .dll, giving GameLogic.pdb, whereas the signature's
            // extension below is appended to the full name, giving the GameLogic.dll.sig form that
            // the "signatures" group matches.
            File.WriteAllBytes(Path.ChangeExtension(path, ModuleSignature.SYMBOLS_EXTENSION), symbols);
        }
        // With null symbols the content is that of a module alone, so the same call serves both
        // kinds of module.
        var content = ModuleSignature.SignedContent(image, symbols);
        File.WriteAllBytes(path + ModuleSignature.SIGNATURE_EXTENSION, signer.SignData(content, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence));
    }

    /// <summary>A node to leave the last state for.</summary>
    private sealed class Idle : IStateNode
    {
        public void OnCreate(StateMachine machine)
        {
        }

        public void OnEnter(object? param)
        {
        }

        public void OnUpdate()
        {
        }

        public void OnExit()
        {
        }
    }

    /// <summary>Advances the host's manual clock when a line is logged: work of that length inside the frame.</summary>
    private sealed class ClockOnLine : ILogSink, IDisposable
    {
        private readonly GameHost _host;
        private readonly string _line;
        private readonly double _seconds;

        public ClockOnLine(GameHost host, string line, double seconds)
        {
            (_host, _line, _seconds) = (host, line, seconds);
            // Registers itself, so lines arrive from construction until Dispose removes the sink;
            // without the using it would go on moving the clock in later tests.
            Log.AddSink(this);
        }

        public void Write(LogLevel level, string message)
        {
            // Compares the whole line, not a part. If the loader's wording changes, the clock
            // stays put and the test no longer simulates a slow load, so keep the two in step.
            if (message == _line)
            {
                ((ManualClock)_host.Clock).Advance(_seconds);
            }
        }

        public void Dispose() => Log.RemoveSink(this);
    }
}
