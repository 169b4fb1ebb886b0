/*
 * Checks that the README's first-window walkthrough works when followed literally. The test cuts
 * the section out of the README, collects its fenced code blocks, loads the JSON view and
 * generates its skin. It then applies the walkthrough's edits to an in-memory copy of the sample
 * home view and generates that skin too. Finally it confirms that the skin fields used in the
 * walkthrough's code exist in one of the two generated sources.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine.Scene.Animation;
using Engine.UI.Canvases;
using Engine.UI.Templates;
using PackTool.Skins;
using TestSupport;

namespace GameScript.Base.Tests.Window;

/// <summary>The README's "write your first window" walkthrough, taken from the README as a new user would copy it.</summary>
public sealed partial class ReadmeFirstWindowTests
{
    private static readonly JsonDocumentOptions _lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    [Fact]
    public void The_walkthroughs_view_loads_and_the_skins_it_generates_have_every_node_its_code_uses()
    {
        var section = Section(File.ReadAllText(RepoPaths.Combine("README.md")), "## Write your first window");
        var blocks = CodeBlock().Matches(section).Select(m => (Language: m.Groups["lang"].Value, Text: m.Groups["text"].Value)).ToList();
        // Position matters: the section's first JSON block is taken as the window's view and its
        // last as the button node, so a JSON block added before or after them would break this.
        var (view, button) = (blocks.Where(b => b.Language == "json").First().Text, blocks.Where(b => b.Language == "json").Last().Text);
        // The section's whole text is appended, so fields mentioned in the prose as _skin.name are
        // checked as well.
        var code = string.Join('\n', blocks.Where(b => b.Language == "csharp").Select(b => b.Text)) + section;
        var views = RepoPaths.Combine("samples", "Content", "Views");
        var game = Path.Combine(views, "Game");
        var parts = new FolderViewPartResolver(Path.Combine(views, ViewTemplateLoader.SHARED_PARTS_FOLDER));

        // The view binds as the window loader binds it: its components, the shared animation and the shared mask.
        var template = ViewTemplateLoader.Load(view, "SampleNoticeWindow.view.json", new FolderSpriteResolver(game, parts));
        Assert.Contains(template.Root.Components, c => c.Type == typeof(Canvas));
        Assert.Contains(template.Root.Components, c => c.Type == typeof(Animator));
        Assert.Contains(template.Root.Children, c => c.Name == "Mask" && c.Components.Count > 0);
        var notice = Assert.Single(SkinGenerator.Generate(ViewTemplateLoader.Parse(view, "SampleNoticeWindow.view.json", parts), "SampleNoticeWindow.view.json", "GameLogic.Skins"));
        Assert.Equal("SampleNoticeWindowSkin", notice.ClassName);

        // The home screen with the node-table line and the button node added where step 4 says.
        var home = JsonNode.Parse(File.ReadAllText(Path.Combine(game, "SampleHomeWindow.view.json")), documentOptions: _lenient)!;
        // Single throws when there is no match or more than one, so a changed home view fails here
        // instead of being edited in the wrong place.
        var table = home["root"]!["components"]!.AsArray().Single(c => (string?)c!["type"] == "ScriptViewSkin")!["singlePropList"]!.AsArray();
        var line = TableLine().Match(section);
        Assert.True(line.Success, "Step 4 does not give the home view's node-table line for btnNotice.");
        table.Add(JsonNode.Parse(line.Value));
        // Both edits are made before generating: the table line declares btnNotice and this adds
        // the button node under Content.
        home["root"]!["children"]!.AsArray().Single(c => (string?)c!["name"] == "Content")!["children"]!.AsArray().Add(JsonNode.Parse(button, documentOptions: _lenient));
        // The home view may yield several skins, so the wanted one is picked by class name,
        // whereas the notice view must yield exactly one.
        var homeSkin = SkinGenerator.Generate(ViewTemplateLoader.Parse(home.ToJsonString(), "SampleHomeWindow.view.json", parts), "SampleHomeWindow.view.json", "GameLogic.Skins")
            .Single(s => s.ClassName == "SampleHomeWindowSkin");

        var used = SkinField().Matches(code).Select(m => m.Groups["field"].Value).Distinct().ToList();
        // Without this, a pattern that matched nothing would leave the loop below empty and the
        // test would pass.
        Assert.Superset(new HashSet<string> { "text", "btnClose", "btnNotice" }, used.ToHashSet());
        foreach (var field in used)
        {
            // The spaces around the name demand a whole word, so "text" is not satisfied by a
            // longer name such as "textTitle".
            Assert.True(notice.Source.Contains($" {field} ", StringComparison.Ordinal) || homeSkin.Source.Contains($" {field} ", StringComparison.Ordinal),
                $"The walkthrough's code uses _skin.{field}, which neither generated skin has.");
        }
    }

    private static string Section(string readme, string heading)
    {
        var start = readme.IndexOf(heading, StringComparison.Ordinal);
        Assert.True(start >= 0, $"README has no \"{heading}\" section.");
        // The section ends at the next second-level heading or at the end of the file. A "###"
        // heading does not end it, because a space must follow the two signs.
        var end = readme.IndexOf("\n## ", start + heading.Length, StringComparison.Ordinal);
        return end < 0 ? readme[start..] : readme[start..end];
    }

    /// <summary>
    /// Needs a language name directly followed by a line feed. Singleline lets the dot cross lines,
    /// and the lazy match stops at the first closing fence.
    /// </summary>
    [GeneratedRegex(@"```(?<lang>\w+)\n(?<text>.*?)```", RegexOptions.Singleline)]
    private static partial Regex CodeBlock();

    /// <summary>
    /// Without Singleline the entry must stand on one line; it ends at the first double closing
    /// brace, where a nested object closes together with the entry.
    /// </summary>
    [GeneratedRegex(@"\{""propName"": ""btnNotice"".*?\}\}")]
    private static partial Regex TableLine();

    /// <summary>
    /// Accepts the null-forgiving form too: both _skin.btnClose and _skin!.btnClose give btnClose.
    /// </summary>
    [GeneratedRegex(@"_skin!?\.(?<field>\w+)")]
    private static partial Regex SkinField();
}
