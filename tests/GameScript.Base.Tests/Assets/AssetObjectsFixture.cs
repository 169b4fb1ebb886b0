using Engine.Core.Loop;
using Engine.Framework.Singletons;
using TestSupport;

namespace GameScript.Base.Tests.Assets;

/// <summary>
/// A headless host with the singleton host and the asset system in editor simulation over a small content
/// folder: the view "Prop" (a root with one child), the sample's single sprites "icon_gem" and "icon_gold",
/// and the sample atlas "common" ("btn_red", "btn_green"), whose index the simulated build writes.
/// </summary>
public sealed class AssetObjectsFixture : IDisposable
{
    public const string PROP_VIEW = """
        { "name": "Prop", "root": { "name": "Prop", "layer": 3, "children": [ { "name": "Child", "layer": 3 } ] } }
        """;

    private readonly TempDir _dir = new("assetobjects");

    public AssetObjectsFixture()
    {
        Host = new GameHost();
        SingletonHost.Initialize();
        WriteContent();
        SimulatedPackage.Start(Host, _dir);
    }

    public GameHost Host { get; }

    public string Content => _dir.Combine("content");

    /// <summary>Steps frames without moving the clock until worker-thread loads have arrived.</summary>
    public void WaitFor(Func<bool> condition, string what) => SimulatedPackage.WaitFor(Host, condition, what);

    public void Dispose()
    {
        SingletonHost.DestroyAll();
        SimulatedPackage.Stop();
        Host.Dispose();
        _dir.Dispose();
    }

    private void WriteContent()
    {
        foreach (var folder in new[] { "Views", "Images", "Atlases" })
        {
            Directory.CreateDirectory(Path.Combine(Content, folder));
        }
        File.WriteAllText(Path.Combine(Content, "pack.json"), """
            { "Package": "DefaultPackage",
              "Groups": [ { "Name": "views", "Folder": "Views", "Pattern": "*.view.json", "Type": "SceneObject", "Packing": "Together" },
                          { "Name": "images", "Folder": "Images", "Pattern": "*.png", "Type": "Sprite", "Packing": "Separate" },
                          { "Name": "atlases", "Folder": "Atlases", "Pattern": "*.atlas.json", "Type": "SpriteAtlas", "Packing": "Separate", "CompanionExtension": ".png" } ] }
            """);
        File.WriteAllText(Path.Combine(Content, "Views", "Prop.view.json"), PROP_VIEW);
        var samples = RepoPaths.Combine("samples", "Content");
        foreach (var file in new[] { "Images/icon_gem.png", "Images/icon_gold.png", "Atlases/common.atlas.json", "Atlases/common.png" })
        {
            File.Copy(Path.Combine(samples, file), Path.Combine(Content, file));
        }
    }
}
