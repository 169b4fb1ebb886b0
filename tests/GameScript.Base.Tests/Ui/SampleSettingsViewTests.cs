/*
 * Loads the sample settings view straight from its JSON file in the repository, instantiates it
 * without opening a window, and checks that the nodes exist at their paths with the expected
 * components. Renaming or moving a node in the JSON therefore fails here.
 */
using Engine.Core;
using Engine.UI;
using TestSupport;

namespace GameScript.Base.Tests.Ui;

public sealed class SampleSettingsViewTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_settings_view_has_the_nodes_its_window_binds()
    {
        var path = RepoPaths.Combine("samples", "Content", "Views", "SampleSettingsWindow.view.json");
        var view = ViewTemplateLoader.Load(File.ReadAllText(path), path).Instantiate();
        Assert.NotNull(view.GetComponent<Canvas>());
        foreach (var button in new[] { "BtnMusic", "BtnSound", "BtnDisconnect", "BtnClose" })
        {
            // A missing node yields null through the conditional access, so it fails this
            // assertion just as a missing Button does.
            Assert.NotNull(view.Transform.Find("Panel/" + button)?.SceneObject.GetComponent<Button>());
        }
        Assert.Equal("音乐：开", view.Transform.Find("Panel/BtnMusic/Label")!.SceneObject.GetComponent<Text>()!.Text);
        Assert.NotNull(view.Transform.Find("Panel/Notices")?.SceneObject.GetComponent<Text>());
        Assert.NotNull(view.Transform.Find("Panel/Status")?.SceneObject.GetComponent<Text>());
    }
}
