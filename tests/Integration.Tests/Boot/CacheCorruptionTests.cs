/*
 * Runs the patch client twice over one data folder and damages a cached file between the runs, so
 * the second boot has to notice and replace it. Both tests seed the cache the same way: boot,
 * accept the download prompt, wait for the game logic, then dispose the run before any file is
 * touched. The manifest read from the server folder supplies the bundle file names and the
 * expected hashes, independent of what the cache holds. One test lets the repair succeed; the
 * other also corrupts the served copy, so the repair fails until the fault is cleared.
 */
using Engine.Assets.Manifest;
using Game.BaseSystem;
using TestSupport;

namespace Integration.Tests.Boot;

/// <summary>
/// A cache filled by one run, one of its files flipped at the same size, then a second run: the client repairs
/// the file in that run (asking before it downloads) and starts the game, instead of stalling on the broken copy.
/// </summary>
public sealed class CacheCorruptionTests : IClassFixture<SampleContentFixture>
{
    private const string PACKAGE = "DefaultPackage";
    private readonly SampleContentFixture _content;

    public CacheCorruptionTests(SampleContentFixture content) => _content = content;

    /// <summary>
    /// Keys for the switch in the test below. A new kind needs its own arm there or the "bundle:"
    /// prefix, because the default arm cuts seven characters off and looks the rest up as a bundle
    /// name.
    /// </summary>
    public static TheoryData<string> CachedFiles => new()
    {
        "bundle:hotupdate_GameLogic.dll",
        "bundle:generated",
        "bundle:models",
        "manifest",
        "hash",
        "version",
    };

    [Theory]
    [MemberData(nameof(CachedFiles))]
    public void A_cached_file_flipped_at_the_same_size_is_repaired_in_the_next_run(string kind)
    {
        using var server = DevServerProcess.StartContent(_content.Content.CdnRoot);
        using var data = new TempDir("corruptcache");
        // The block disposes the first run before its cache is altered and before the second run
        // opens the same data folder.
        using (var first = new PatchFlowRun(_content.Content, server.BaseUrl, data.Path))
        {
            first.Boot();
            first.StepUntil(() => first.FoundUpdates == 1, "the download prompt");
            first.PressOnlyBox();
            first.StepUntil(() => first.GameLogicRunning, "the game logic on the first run");
        }
        var cache = Path.Combine(data.Path, "AssetCache", PACKAGE);
        var manifest = ReadServerManifest();
        // For example, "bundle:models" becomes "models", and the manifest entry of that name gives
        // the file name under bundles. The version file sits one level higher than the manifest
        // and hash files.
        var target = kind switch
        {
            "manifest" => Path.Combine(cache, "manifests", PackageFiles.ManifestFileName(PACKAGE, SampleContentFixture.VERSION)),
            "hash" => Path.Combine(cache, "manifests", PackageFiles.HashFileName(PACKAGE, SampleContentFixture.VERSION)),
            "version" => Path.Combine(cache, PackageFiles.VersionFileName(PACKAGE)),
            _ => Path.Combine(cache, "bundles", manifest.FindBundle(kind["bundle:".Length..])!.FileName),
        };
        Flip(target);

        using var second = new PatchFlowRun(_content.Content, server.BaseUrl, data.Path);
        second.Boot();
        // A prompt is an answer too: the player presses it, as the unattended client does.
        second.StepUntil(() => second.GameLogicRunning || second.ShownBoxes.Count > 0, "the game logic or a prompt");
        if (!second.GameLogicRunning)
        {
            // The closing bracket is part of the expected prefix, so a count such as 10 would not
            // match: only the flipped file may be fetched again.
            Assert.StartsWith("检测到更新（文件数 1）", second.PressOnlyBox(), StringComparison.Ordinal);
            second.StepUntil(() => second.GameLogicRunning, "the game logic after the repair");
        }

        Assert.DoesNotContain(second.Log.Messages, m => m.Contains("Cannot Find EntranceAsm", StringComparison.Ordinal));
        foreach (var bundle in manifest.Bundles)
        {
            var cached = Path.Combine(cache, "bundles", bundle.FileName);
            // A bundle that is not in the cache is passed over; the check covers the files that
            // are present.
            if (File.Exists(cached))
            {
                Assert.True(PackageFiles.Sha256Hex(File.ReadAllBytes(cached)) == bundle.Hash, bundle.Name + " is still corrupt in the cache");
            }
        }
        var manifestBytes = File.ReadAllBytes(Path.Combine(cache, "manifests", PackageFiles.ManifestFileName(PACKAGE, SampleContentFixture.VERSION)));
        // The cached manifest must hash to the text of the cached hash file, so flipping either
        // one has to leave a matching pair behind.
        Assert.Equal(PackageFiles.Sha256Hex(manifestBytes),
            File.ReadAllText(Path.Combine(cache, "manifests", PackageFiles.HashFileName(PACKAGE, SampleContentFixture.VERSION))).Trim());
        Assert.Equal(SampleContentFixture.VERSION, File.ReadAllText(Path.Combine(cache, PackageFiles.VersionFileName(PACKAGE))).Trim());
    }

    [Fact]
    public void A_broken_cached_file_whose_fresh_copy_fails_too_gets_the_integrity_prompt_not_a_stall()
    {
        using var server = DevServerProcess.StartContent(_content.Content.CdnRoot);
        using var data = new TempDir("corruptcache");
        using (var first = new PatchFlowRun(_content.Content, server.BaseUrl, data.Path))
        {
            first.Boot();
            first.StepUntil(() => first.FoundUpdates == 1, "the download prompt");
            first.PressOnlyBox();
            first.StepUntil(() => first.GameLogicRunning, "the game logic on the first run");
        }
        var gameLogic = ReadServerManifest().FindBundle("hotupdate_GameLogic.dll")!;
        Flip(Path.Combine(data.Path, "AssetCache", PACKAGE, "bundles", gameLogic.FileName));
        // Set after the first run has fetched a good copy and before the second boots, so the
        // cached file and its replacement are both bad.
        server.SetFaults(new { Path = SampleContentFixture.SERVER_FOLDER + "/" + gameLogic.FileName, Corrupt = true });

        using var second = new PatchFlowRun(_content.Content, server.BaseUrl, data.Path);
        second.Boot();
        second.StepUntil(() => second.FoundUpdates == 1, "the download prompt for the removed file");
        second.PressOnlyBox();
        // The answered download prompt has left ShownBoxes by now, so the single box counted here
        // is the failure prompt.
        second.StepUntil(() => second.ShownBoxes.Count == 1, "the failure prompt");

        Assert.Equal("1个资源文件校验失败，请稍后重试", second.ShownBoxes[0].Content);
        Assert.Equal(typeof(FsmDownloadFiles), second.State);
        // Cleared before the press, so that the download started by the retry receives intact
        // bytes.
        server.ClearFaults();
        second.PressOnlyBox();
        second.StepUntil(() => second.FoundUpdates == 2, "a fresh download prompt");
        second.PressOnlyBox();
        second.StepUntil(() => second.GameLogicRunning, "the game logic after the repair");
    }

    /// <summary>
    /// Reads the served manifest rather than the cached one, which may itself be the flipped file.
    /// </summary>
    private PackageManifest ReadServerManifest() => ManifestSerializer.ReadFile(Path.Combine(_content.Content.CdnRoot,
        SampleContentFixture.SERVER_FOLDER, PackageFiles.ManifestFileName(PACKAGE, SampleContentFixture.VERSION)));

    /// <summary>Flips a few bytes in the file's middle, keeping its size.</summary>
    private static void Flip(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var middle = bytes.Length / 2;
        // A 10-byte file has bytes 5 to 8 changed, a 3-byte file bytes 1 and 2, and an empty file
        // none.
        for (var i = middle; i < Math.Min(bytes.Length, middle + 4); i++)
        {
            // XOR with 1 changes each byte it touches, whatever its value; a second pass would
            // restore the file.
            bytes[i] ^= 0x01;
        }
        File.WriteAllBytes(path, bytes);
    }
}
