/*
 * Checks how the atlas index resolves a sprite name when two atlases contain it, using a small
 * content folder written on the spot. The package description and both atlases must be on disk
 * before the simulated package starts, and the index coroutine runs only after that. Lookups are
 * made before and after it to show the change.
 */
using Engine.Framework.Singletons;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Assets;

public sealed class AtlasInfoGroupTests : IDisposable
{
    private readonly TempDir _dir = new("atlasindex");
    private readonly Engine.Core.Loop.GameHost _host = new();

    /// <summary>
    /// Singletons and the package go before the host they run on, and the folder goes last, once
    /// nothing is using its files.
    /// </summary>
    public void Dispose()
    {
        SingletonHost.DestroyAll();
        SimulatedPackage.Stop();
        _host.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void A_sprite_in_two_atlases_maps_to_the_one_listed_last_and_nothing_answers_before_the_index_loads()
    {
        var atlases = _dir.Combine("content", "Atlases");
        Directory.CreateDirectory(atlases);
        File.WriteAllText(_dir.Combine("content", "pack.json"), """
            { "Package": "DefaultPackage",
              "Groups": [ { "Name": "atlases", "Folder": "Atlases", "Pattern": "*.atlas.json", "Type": "SpriteAtlas", "Packing": "Separate", "CompanionExtension": ".png" } ] }
            """);
        foreach (var (atlas, sprites) in new[] { ("a_first", "\"shared\", \"only_first\""), ("b_second", "\"shared\"") })
        {
            File.Copy(RepoPaths.Combine("samples", "Content", "Atlases", "common.png"), Path.Combine(atlases, atlas + ".png"));
            // The names keep their quotes through the split, so "shared" and "only_first" drop
            // into the JSON as ready-made strings.
            var rects = string.Join(", ", sprites.Split(", ").Select(n => $$"""{ "Name": {{n}}, "X": 0, "Y": 0, "Width": 4, "Height": 4 }"""));
            File.WriteAllText(Path.Combine(atlases, atlas + ".atlas.json"), $$"""{ "Texture": "{{atlas}}.png", "Sprites": [ {{rects}} ] }""");
        }
        SingletonHost.Initialize();
        SimulatedPackage.Start(_host, _dir);
        Assert.Null(AtlasInfoGroup.GetAtlasName("shared"));

        var init = SingletonHost.StartCoroutine(AtlasInfoGroup.Init());
        SimulatedPackage.WaitFor(_host, () => init.IsDone, "the atlas index");

        Assert.Equal("b_second", AtlasInfoGroup.GetAtlasName("shared"));
        Assert.Equal("a_first", AtlasInfoGroup.GetAtlasName("only_first"));
        Assert.Null(AtlasInfoGroup.GetAtlasName("elsewhere"));
        // The overridden atlas stays in the list; only the lookup of the shared name prefers
        // b_second.
        Assert.Equal(2, AtlasInfoGroup.Instance!.AtlasInfos.Length);
    }
}
