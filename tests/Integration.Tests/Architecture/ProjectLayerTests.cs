/*
 * Guards the dependency order of the solution by reading project files and loaded assemblies. The
 * first test runs once per project file found on disk and compares the position of each reference
 * in the layer list with the project's own. The second uses reflection to keep scene types out of
 * the UI assembly. A new project under the scanned folders fails until it is given a place in the
 * list.
 */
using System.Xml.Linq;
using Engine.Scene.Cameras;
using Engine.Scene.Collision;
using Engine.Scene.Models;
using Engine.Scene.Rendering;
using Engine.UI.Canvases;
using TestSupport;

namespace Integration.Tests.Architecture;

/// <summary>The product's projects stack in layers: each references only layers below it.</summary>
public sealed class ProjectLayerTests
{
    // Lowest first. PackTool sits below the game module, whose build runs it (it loads game modules by path, never by reference).
    private static readonly string[] _layers =
    [
        "Engine.Core", "Engine.Framework", "Engine.Net", "Engine.Modules", "Engine.Assets", "Engine.Scene", "Engine.UI", "Engine.Raylib",
        "GameScript.Base", "GameScript.Simulation", "GameScript.Testing", "CommandLineSupport", "DevServer.Abstractions", "Protocol",
        "PackTool", "GameLogic", "ServerLogic", "DevServer", "Game.Desktop",
    ];

    public static TheoryData<string> ProductProjects()
    {
        var data = new TheoryData<string>();
        foreach (var folder in new[] { "engine", "src", "samples", "tools" })
        {
            // Sorted ordinally and written with forward slashes below, so the test cases have the
            // same names and order on each platform.
            foreach (var file in Directory.EnumerateFiles(RepoPaths.Combine(folder), "*.csproj", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                data.Add(Path.GetRelativePath(RepoPaths.Root, file).Replace('\\', '/'));
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ProductProjects))]
    public void A_project_references_only_layers_below_its_own(string project)
    {
        var name = Path.GetFileNameWithoutExtension(project);
        var layer = Array.IndexOf(_layers, name);
        // A missing name gives -1, which would make every listed reference look too high, so it is
        // reported here first.
        Assert.True(layer >= 0, $"{project} has no layer: place it in the list above");

        // Include paths may use backslashes, which are not separators outside Windows. For
        // Engine.Assets at index 4, a reference to Engine.Core (0) passes, while Engine.Scene (5)
        // is collected as upward.
        var upward = XDocument.Load(RepoPaths.Combine(project)).Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension((string)r.Attribute("Include")!.Value.Replace('\\', '/')))
            .Where(r => Array.IndexOf(_layers, r) >= layer);

        Assert.Empty(upward);
    }

    [Fact]
    public void The_ui_assembly_holds_no_camera_renderer_collider_or_model()
    {
        Type[] sceneKinds = [typeof(Camera), typeof(Renderer), typeof(Collider), typeof(ModelAsset)];

        // IsAssignableFrom also catches subclasses, so a type derived from Renderer inside the UI
        // assembly fails the test.
        var sceneTypesInUi = typeof(Canvas).Assembly.GetTypes()
            .Where(t => sceneKinds.Any(k => k.IsAssignableFrom(t)))
            .Select(t => t.FullName);

        Assert.Empty(sceneTypesInUi);
        Assert.All(sceneKinds, k => Assert.Equal("Engine.Scene", k.Assembly.GetName().Name));
    }
}
