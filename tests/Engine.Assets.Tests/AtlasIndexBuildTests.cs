/*
 * Checks the AtlasInfoGroup asset that the build generates from the atlases in a content folder.
 * The first test loads it from a packed package and from a simulated one over the same folder, and
 * compares each with the atlas files on disk. The second expects the build to fail, naming the
 * file, when the content brings its own index or a broken atlas. The package manager and the
 * simulate builder's content root are static, so the tests have to reset them between packages and
 * on disposal.
 */
using System.Text.Json;
using Engine.Assets.Authoring;
using Engine.Assets.Decoding;
using Engine.Assets.Package;

namespace Engine.Assets.Tests;

/// <summary>The atlas index the build writes from the atlases it packs, in packed and simulated packages alike.</summary>
public sealed class AtlasIndexBuildTests : IDisposable
{
    private readonly AssetFixture _f = new();

    public void Dispose()
    {
        // The content root is static and would otherwise still point at this test's folder when a
        // later test runs.
        EditorSimulateBuilder.ContentRoot = null;
        _f.Dispose();
    }

    /// <summary>The index as atlas location -> sprite names.</summary>
    private static Dictionary<string, string[]> Index(byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        // ToDictionary throws on a repeated key, so an atlas listed twice fails the test as well.
        return doc.RootElement.GetProperty("AtlasInfos").EnumerateArray().ToDictionary(
            a => a.GetProperty("AtlasName").GetString()!,
            a => a.GetProperty("SpriteNames").EnumerateArray().Select(s => s.GetString()!).ToArray());
    }

    /// <summary>Every atlas of the content is listed, the two of the test with their sprites in authored order.</summary>
    private static void AssertIndex(string content, Dictionary<string, string[]> index)
    {
        // Cuts the whole double suffix, so "common.atlas.json" gives "common"; removing one
        // extension would leave "common.atlas".
        var atlases = Directory.GetFiles(Path.Combine(content, "Atlases"), "*.atlas.json").Select(f => Path.GetFileName(f)[..^".atlas.json".Length]);
        Assert.Equal(atlases.Order(), index.Keys.Order());
        Assert.Equal(["btn_red", "btn_green"], index["common"]);
        Assert.Equal(["star"], index["more"]);
    }

    /// <summary>
    /// The second atlas reuses the image of the first under another name, since the index depends
    /// on the atlas descriptions and not on the pixels.
    /// </summary>
    private string ContentWithSecondAtlas()
    {
        var content = _f.SampleContentWithViews();
        File.Copy(Path.Combine(content, "Atlases", "common.png"), Path.Combine(content, "Atlases", "more.png"));
        File.WriteAllText(Path.Combine(content, "Atlases", "more.atlas.json"),
            """{ "Texture": "more.png", "Sprites": [ { "Name": "star", "X": 0, "Y": 0, "Width": 8, "Height": 8 } ] }""");
        return content;
    }

    [Fact]
    public void Packed_and_simulated_packages_carry_an_index_of_every_atlas_and_its_sprites()
    {
        var content = ContentWithSecondAtlas();
        var package = _f.OfflinePackage(content: content);
        var entry = package.Manifest!.FindAsset("AtlasInfoGroup")!;
        Assert.Equal((GeneratedContent.BUNDLE_NAME, AssetDecoders.TEXT_ASSET), (entry.Bundle, entry.Type));
        var packed = package.LoadAssetSync<TextAsset>("AtlasInfoGroup");
        AssertIndex(content, Index(packed.GetAssetObject<TextAsset>()!.Bytes));

        // Packages are registered in the static manager, so it is torn down and initialised again
        // before the simulated package is created.
        AssetPackageManager.Destroy();
        AssetPackageManager.Initialize(_f.Host, _f.Settings);
        EditorSimulateBuilder.ContentRoot = content;
        var simulated = AssetPackageManager.CreatePackage("DefaultPackage");
        var init = simulated.InitializeAsync(new EditorSimulateModeParameters { SimulateManifestFilePath = EditorSimulateBuilder.SimulateBuild("DefaultPackage") });
        TestSupport.HostStepping.StepUntilOrFail(_f.Host, () => init.IsDone, "simulated init");
        var fromFolder = simulated.LoadAssetSync<TextAsset>("AtlasInfoGroup");
        AssertIndex(content, Index(fromFolder.GetAssetObject<TextAsset>()!.Bytes));
    }

    [Fact]
    public void A_hand_kept_index_or_a_broken_atlas_fails_the_build_naming_the_file()
    {
        var content = _f.SampleContentWithViews();
        File.WriteAllText(Path.Combine(content, "Data", "AtlasInfoGroup.json"), """{ "AtlasInfos": [] }""");
        var clash = Assert.Throws<InvalidDataException>(() => _f.PackSamples(content));
        Assert.Contains("Data/AtlasInfoGroup.json", clash.Message);

        // The hand-kept index has to go first, or its clash could end the second build before the
        // broken atlas is reported.
        File.Delete(Path.Combine(content, "Data", "AtlasInfoGroup.json"));
        File.WriteAllText(Path.Combine(content, "Atlases", "common.atlas.json"), "{ not json");
        var broken = Assert.Throws<InvalidDataException>(() => _f.PackSamples(content));
        Assert.Contains("Atlases/common.atlas.json", broken.Message);
    }
}
