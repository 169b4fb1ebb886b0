/*
 * Loads the sample window views from the content folder on disk through the template loader and
 * checks that each root node carries a Canvas. The folder is found by climbing from the test
 * binaries, so the tests must run somewhere below a directory that holds samples/Content/Views.
 */
using Engine.UI.Canvases;
using Engine.UI.Templates;

namespace GameScript.Base.Tests.Window;

public sealed class SampleViewTests
{
    [Theory]
    [InlineData("SampleHomeWindow")]
    [InlineData("SampleMainButtonsWindow")]
    [InlineData("SampleNormalWindow")]
    [InlineData("SampleDialogWindow")]
    [InlineData("SampleWaitingWindow")]
    [InlineData("SampleBagWindow")]
    [InlineData("SampleShopWindow")]
    [InlineData("SampleRankWindow")]
    public void Sample_window_views_load_with_a_root_canvas(string name)
    {
        var path = Path.Combine(ContentViews(), "Game", name + ".view.json");
        var parts = new FolderViewPartResolver(Path.Combine(ContentViews(), ViewTemplateLoader.SHARED_PARTS_FOLDER));
        var template = ViewTemplateLoader.Load(File.ReadAllText(path), path, new FolderSpriteResolver(ContentViews(), parts));
        Assert.Contains(template.Root.Components, c => c.Type == typeof(Canvas));
    }

    private static string ContentViews()
    {
        // Parent is null at the drive root, which ends the climb and leads to the exception; the
        // nearest matching ancestor wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "samples", "Content", "Views");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("samples/Content/Views not found above " + AppContext.BaseDirectory);
    }
}
