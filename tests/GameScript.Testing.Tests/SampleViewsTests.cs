using Engine.Assets;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using goskin;

namespace GameScript.Testing.Tests;

public sealed class SampleViewsTests
{
    /// <summary>
    /// Every view of the content folder, found by walking it: it loads through the asset system, instantiates on the
    /// desktop, and every node its node tables (the view's and its list items') name is there; a window's view (named
    /// "...Window") has a canvas on its root.
    /// </summary>
    [Fact]
    public void Every_sample_view_loads_instantiates_and_binds_its_node_tables()
    {
        var views = Directory.EnumerateFiles(Path.Combine(SampleContent.Root, "Views"), "*.view.json", SearchOption.AllDirectories)
            .Select(f => Path.GetFileName(f)[..^".view.json".Length]).Order(StringComparer.Ordinal).ToList();
        Assert.Contains("UIConfirm", views);
        Assert.Contains("SampleHomeWindow", views);
        using var game = SampleContent.Host();
        var faults = new List<string>();

        foreach (var name in views)
        {
            var handle = AssetPackageManager.LoadAssetAsync<SceneObject>(name);
            game.WaitFor(() => handle.IsDone, "view " + name);
            if (handle.InstantiateSync(game.Desktop!.Transform) is not { } view)
            {
                faults.Add($"{name}: {handle.LastError}");
                continue;
            }
            if (name.EndsWith("Window", StringComparison.Ordinal) && view.GetComponent<Canvas>() == null)
            {
                faults.Add($"{name}: a window view without a canvas on its root");
            }
            foreach (var table in view.GetComponentsInChildren<ScriptViewSkin>(includeInactive: true))
            {
                faults.AddRange(Unbound(name, table));
            }
            SceneObject.Destroy(view);
            handle.Release();
        }
        game.Step();

        Assert.Empty(faults);
    }

    private static IEnumerable<string> Unbound(string view, ScriptViewSkin table)
    {
        foreach (var single in table.singlePropList ?? [])
        {
            if (single.propVal == null)
            {
                yield return $"{view}: {table.SceneObject.Name}.{single.propName} is not bound";
            }
        }
        foreach (var multiple in table.multiplePropList ?? [])
        {
            if (multiple.propVal == null || Array.IndexOf(multiple.propVal, null) >= 0)
            {
                yield return $"{view}: {table.SceneObject.Name}.{multiple.propName} has an unbound element";
            }
        }
    }
}
