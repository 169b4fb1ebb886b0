/*
 * Exercises the path from a view's JSON to live scene objects and to generated skin source.
 * ViewTemplateLoader turns text into a template, failing with a message that names file and node,
 * and Instantiate builds a hierarchy from it. SkinGenerator turns the ScriptViewSkin tables of a
 * parsed view into classes, and GenSkinsCommand does that for a folder, then writes or checks the
 * files. Several tests read checked-in views, images and skins through RepoPaths, so editing those
 * files can change the results here. The small components at the end are named from JSON by the
 * tests.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Controls;
using Engine.UI.Graphics;
using Engine.UI.Templates;
using Engine.UI.Texts;
using PackTool.Skins;

namespace Engine.UI.Tests;

public sealed class ViewTemplateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so every case gets its own bed
    /// and Dispose ends it before the results can leak into another.
    /// </summary>
    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Takes one real view through load, instantiate and draw. The expected numbers (layer 5,
    /// border 12, slider 0.4) come from Gallery.view.json and its images, so they must change
    /// together with those.
    /// </summary>
    [Fact]
    public void Gallery_loads_and_instantiates_with_values_references_and_sprites()
    {
        var file = Path.Combine(RepoPaths.Views, "Gallery.view.json");
        var template = ViewTemplateLoader.Load(File.ReadAllText(file), "Gallery.view.json", new FolderSpriteResolver(RepoPaths.Images));
        var root = template.Instantiate();
        // The frame must run before the draw list is read below, because the commands come from
        // drawing the hierarchy.
        _bed.Frame();

        Assert.True(root.ActiveInHierarchy);
        // The null-forgiving Find doubles as a path check: a renamed or missing node fails here
        // with a null reference.
        Assert.Equal(5, root.Transform.Find("scroll/viewport/content/item3")!.SceneObject.Layer);
        var canvas = root.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(new Vector2(640, 1136), root.GetComponent<CanvasScaler>()!.ReferenceResolution);
        var panel = root.Transform.Find("panel")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal(ImageType.Sliced, panel.ImageType);
        Assert.Equal(new Vector4(12, 12, 12, 12), panel.Sprite!.Border);
        Assert.Equal(48, panel.Sprite.Texture.Width);
        var scroll = root.Transform.Find("scroll")!.SceneObject.GetComponent<ScrollRect>()!;
        // Same, not Equal: the reference in the JSON has to resolve to the very transform of this
        // instance's node.
        Assert.Same(root.Transform.Find("scroll/viewport/content"), scroll.Content);
        Assert.False(scroll.Horizontal);
        var slider = root.Transform.Find("slider")!.SceneObject.GetComponent<Slider>()!;
        Assert.Equal(0.4f, slider.Value, 4);
        // The slider's value drives the fill's right anchor, so 0.4 in the view must show up as
        // AnchorMax.X of 0.4, compared to four decimals.
        Assert.Equal(0.4f, slider.FillRect!.AnchorMax.X, 4);
        Assert.Contains("张三", root.Transform.Find("richText")!.SceneObject.GetComponent<RichTextLabel>()!.Text);

        var kinds = _bed.DrawList.Commands.ToArray().Select(c => c.Kind).ToHashSet();
        // Superset takes the required kinds first and passes when the drawn kinds contain them, so
        // a view that also draws other kinds still passes.
        Assert.Superset(new HashSet<DrawCommandKind> { DrawCommandKind.Quad, DrawCommandKind.SlicedQuad, DrawCommandKind.Text, DrawCommandKind.PushClip, DrawCommandKind.PopClip }, kinds);

        // Each instance is its own hierarchy with its own references.
        var second = template.Instantiate();
        Assert.NotSame(scroll.Content, second.Transform.Find("scroll")!.SceneObject.GetComponent<ScrollRect>()!.Content);
    }

    /// <summary>
    /// Parses the views directly in the Views folder; GetFiles with a pattern alone does not go
    /// into subfolders. Nothing is instantiated here, and the schema is only checked to be JSON
    /// whose type is "object", not applied to the views.
    /// </summary>
    [Fact]
    public void Every_sample_view_parses_and_the_checked_in_schema_is_json()
    {
        var files = Directory.GetFiles(RepoPaths.Views, "*.view.json");
        // Guards the loop below, which would pass without checking anything if the folder were
        // empty or the pattern matched nothing.
        Assert.Contains(files, f => f.EndsWith("PatchWindow.view.json"));
        // Views may draw on shared parts, so Parse is given a resolver for the folder that holds
        // them.
        var parts = new FolderViewPartResolver(Path.Combine(RepoPaths.Views, ViewTemplateLoader.SHARED_PARTS_FOLDER));
        foreach (var f in files)
        {
            ViewTemplateLoader.Parse(File.ReadAllText(f), Path.GetFileName(f), parts);
        }
        using var schema = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoPaths.Views, "view.schema.json")));
        Assert.Equal("object", schema.RootElement.GetProperty("type").GetString());
    }

    /// <summary>
    /// Pairs of broken JSON and the start of the expected message. Node paths join names from the
    /// root, so a missing comma inside C, a child of A, is reported at 'A/C', while a break before
    /// any node is entered gives only the file name. A hint appears when a close name exists:
    /// 'colr' suggests 'color' and 'FontSzie' suggests 'FontSize', each in the casing used, but
    /// 'glow' gets none. A bare 'content' suggests the full path 'view/content'.
    /// </summary>
    public static TheoryData<string, string> BadTemplates => new()
    {
        { "{ \"root\": { \"name\": \"A\" ", "bad.view.json: node 'A': invalid JSON" },
        { "{ \"root\": { \"name\": \"A\", \"children\": [ { \"name\": \"B\" }, { \"name\": \"C\", \"rect\": \"fill\" \"tag\": \"\" } ] } }", "bad.view.json: node 'A/C': invalid JSON" },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"Text\", \"text\": \"x\" \"fontSize\": 2 } ] } }", "bad.view.json: node 'A': invalid JSON" },
        { "{ \"name\": \"V\" \"root\": {} }", "bad.view.json: invalid JSON" },
        { "[]", "bad.view.json: the file must hold one JSON object" },
        { "{ \"name\": \"A\" }", "bad.view.json: missing \"root\" node" },
        { "{ \"root\": { \"name\": \"A\", \"children\": [ { \"layer\": 1 } ] } }", "bad.view.json: node 'A': child 0 has no \"name\"" },
        { "{ \"root\": { \"name\": \"A\", \"children\": [ { \"name\": \"B\", \"colour\": 1 } ] } }", "bad.view.json: node 'A/B': unknown key 'colour'" },
        { "{ \"root\": { \"name\": \"A\", \"layer\": 40 } }", "bad.view.json: node 'A': \"layer\" must be a whole number in 0..31" },
        { "{ \"root\": { \"name\": \"A\", \"rect\": { \"pivot\": [1] } } }", "bad.view.json: node 'A': rect.pivot: expected an array of 2 numbers" },
        { "{ \"root\": { \"name\": \"A\", \"children\": [ { \"name\": \"B\", \"components\": [ { \"type\": \"Imag\" } ] } ] } }", "bad.view.json: node 'A/B': unknown component type 'Imag'; did you mean 'Image'?" },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"Image\", \"colr\": \"red\" } ] } }", "bad.view.json: node 'A': Image has no settable property 'colr'; did you mean 'color'?" },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"Text\", \"FontSzie\": 2 } ] } }", "bad.view.json: node 'A': Text has no settable property 'FontSzie'; did you mean 'FontSize'?" },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"Image\", \"glow\": 1 } ] } }", "bad.view.json: node 'A': Image has no settable property 'glow'." },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"Image\", \"color\": 5 } ] } }", "bad.view.json: node 'A': Image.color: expected a colour" },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"Image\", \"imageType\": \"Round\" } ] } }", "bad.view.json: node 'A': Image.imageType: expected one of Simple, Sliced, Filled" },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"ScrollRect\", \"content\": { \"ref\": \"nope\" } } ] } }", "bad.view.json: node 'A': ScrollRect.content: no node 'nope' in this template." },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"ScrollRect\", \"content\": { \"ref\": \"view/contnet\" } } ], \"children\": [ { \"name\": \"view\", \"children\": [ { \"name\": \"content\" } ] } ] } }", "bad.view.json: node 'A': ScrollRect.content: no node 'view/contnet' in this template; did you mean 'view/content'?" },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"ScrollRect\", \"content\": { \"ref\": \"content\" } } ], \"children\": [ { \"name\": \"view\", \"children\": [ { \"name\": \"content\" } ] } ] } }", "bad.view.json: node 'A': ScrollRect.content: no node 'content' in this template; did you mean 'view/content'?" },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"Button\", \"targetGraphic\": { \"ref\": \"B\" } } ], \"children\": [ { \"name\": \"B\" } ] } }", "bad.view.json: node 'A': Button.targetGraphic: node 'A/B' has no Graphic" },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"Slider\", \"fillRect\": { \"ref\": \"\", \"component\": \"Text\" } } ] } }", "bad.view.json: node 'A': Slider.fillRect: a Text is not a RectTransform" },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"Text\", \"fontSize\": \"big\" } ] } }", "bad.view.json: node 'A': Text.fontSize: expected a number, got \"big\"" },
    };

    /// <summary>
    /// Runs each pair through Load without instantiating, so bad references and values must already
    /// be caught while loading.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void Load_errors_name_the_file_and_the_node(string json, string expected)
    {
        var e = Assert.Throws<ViewTemplateException>(() => ViewTemplateLoader.Load(json, "bad.view.json"));
        // Only the start is compared, since some rows stop before the end of the message, such as
        // those for invalid JSON.
        Assert.StartsWith(expected, e.Message);
        Assert.Equal("bad.view.json", e.File);
    }

    /// <summary>
    /// A node without a layer takes its nearest ancestor's, and this must hold even when the
    /// children key is read before the parent's own layer key.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Layers_inherit_and_apply_whatever_the_key_order(bool layerFirst)
    {
        // Builds one node's JSON. A null layer or empty children leaves that key out, and
        // layerFirst decides which of the two comes first.
        static string Node(string name, string? layer, string children, bool layerFirst)
        {
            // Each optional key brings its own trailing comma, which is valid only because the
            // "tag" key always closes the object.
            var layerKey = layer == null ? "" : $"\"layer\": {layer},";
            var childrenKey = children.Length == 0 ? "" : $"\"children\": [{children}],";
            return $"{{ \"name\": \"{name}\", {(layerFirst ? layerKey + childrenKey : childrenKey + layerKey)} \"tag\": \"\" }}";
        }
        // The tree is Root (5) over Inherits over Inherits2, and Root over Own (7) over UnderOwn.
        // So 5 has to travel down two levels, and 7 has to replace it for Own's branch only.
        var grandchild = Node("Inherits2", null, "", layerFirst);
        var own = Node("Own", "7", Node("UnderOwn", null, "", layerFirst), layerFirst);
        var root = Node("Root", "5", Node("Inherits", null, grandchild, layerFirst) + "," + own, layerFirst);
        var template = ViewTemplateLoader.Load($"{{ \"root\": {root} }}", "layers.view.json");

        // Keyed by name, so the names in this tree must stay unique or ToDictionary throws.
        var layers = template.AllNodes.ToDictionary(n => n.Name, n => n.Layer);
        Assert.Equal(new Dictionary<string, int> { ["Root"] = 5, ["Inherits"] = 5, ["Inherits2"] = 5, ["Own"] = 7, ["UnderOwn"] = 7 }, layers);
        var obj = template.Instantiate();
        Assert.Equal(5, obj.Transform.Find("Inherits/Inherits2")!.SceneObject.Layer);
        Assert.Equal(7, obj.Transform.Find("Own/UnderOwn")!.SceneObject.Layer);
    }

    /// <summary>
    /// Values from the JSON must be assigned before OnAwake runs, and a node marked inactive must
    /// not be activated by instantiation.
    /// </summary>
    [Fact]
    public void Components_wake_up_after_their_values_are_set_and_inactive_nodes_stay_inactive()
    {
        // The probe is named by its full runtime type name, where a plus sign separates the nested
        // class from the class around it, so renaming or moving either one breaks this text.
        const string json = """
            { "root": { "name": "Root", "components": [ { "type": "Engine.UI.Tests.ViewTemplateTests+AwakeProbe", "label": "set" } ],
              "children": [ { "name": "Hidden", "active": false, "components": [ { "type": "Text", "text": "x" } ] } ] } }
            """;
        var root = ViewTemplateLoader.Load(json, "probe.view.json").Instantiate(UITestBed.CreateCanvas().Transform);
        // AwakeProbe copies Label during OnAwake. Had it woken before the value was set,
        // SeenAtAwake would hold the initial label instead of "set".
        Assert.Equal("set", root.GetComponent<AwakeProbe>()!.SeenAtAwake);
        Assert.False(root.Transform.Find("Hidden")!.SceneObject.ActiveInHierarchy);
        Assert.NotNull(root.Transform.Parent);
    }

    /// <summary>
    /// Covers two ways to give a component a short name: an explicit Register call for "Probe", and
    /// the ViewComponent attribute on TaggedComponent, for which this test makes no call.
    /// </summary>
    [Fact]
    public void Registered_and_attributed_external_components_can_be_used()
    {
        // The registry is reached statically and the test does not take the name back, so "Probe"
        // should not be given to another type elsewhere in this assembly.
        ViewComponentRegistry.Register<AwakeProbe>("Probe");
        var root = ViewTemplateLoader.Load("""{ "root": { "name": "R", "components": [ { "type": "Probe" }, { "type": "Tagged" } ] } }""", "ext.view.json").Instantiate();
        Assert.NotNull(root.GetComponent<AwakeProbe>());
        Assert.NotNull(root.GetComponent<TaggedComponent>());
    }

    /// <summary>
    /// A missing sprite is not a load error: the view is still built, its image has a null sprite,
    /// and the log says which file and node asked for it.
    /// </summary>
    [Fact]
    public void Missing_sprites_are_logged_with_file_and_node()
    {
        // The capture has to start before Load so that it sees the message whichever of the two
        // steps logs it.
        using var log = new TestSupport.LogCapture();
        var root = ViewTemplateLoader.Load("""{ "root": { "name": "R", "components": [ { "type": "Image", "sprite": "no/such" } ] } }""", "s.view.json",
            new FolderSpriteResolver(RepoPaths.Images)).Instantiate();
        Assert.Null(root.GetComponent<Image>()!.Sprite);
        Assert.True(log.Contains("s.view.json: node 'R': sprite 'no/such' not found."));
    }

    /// <summary>
    /// Regenerates the skins in memory and compares them with the checked-in sources, so a change
    /// to a view's table or to the generator fails here until the files are written again.
    /// </summary>
    [Fact]
    public void Checked_in_skins_match_the_generator()
    {
        var generated = GenSkinsCommand.Generate(RepoPaths.Views);
        // The list is exact, so a new view with a skin table must be added to it. Ordinal sorting
        // makes the comparison independent of the order in which views are found.
        Assert.Equal(["FloatTextInBattleSkin.cs", "FloatTextSkin.cs", "PatchWindowSkin.cs", "UIConfirmSkin.cs"], generated.Select(g => g.FileName).Order(StringComparer.Ordinal));
        var folder = Path.Combine(RepoPaths.Root, "src", "GameScript.Base", "ui", "goskin");
        foreach (var (name, source) in generated)
        {
            // Compares the whole text, line endings included.
            Assert.Equal(source, File.ReadAllText(Path.Combine(folder, name)));
        }
        // Catches the opposite drift: generated files still in the folder that no view produces
        // any more.
        Assert.Empty(GenSkinsCommand.LeftOver(generated, folder));
    }

    /// <summary>
    /// Same comparison for the game module's views, written to another folder under the namespace
    /// passed in. Here the file names need only include the listed ones, among them skins of list
    /// items such as BagCell.
    /// </summary>
    [Fact]
    public void A_game_modules_skins_and_its_list_items_skins_are_generated_in_its_own_namespace_and_checked_in()
    {
        var generated = GenSkinsCommand.Generate(Path.Combine(RepoPaths.Views, "Game"), "GameLogic.Skins");
        Assert.Superset(new HashSet<string> { "SampleSettingsWindowSkin.cs", "SampleBagWindowSkin.cs", "BagCellSkin.cs", "RankRowSkin.cs", "ShopGoodSkin.cs" },
            generated.Select(g => g.FileName).ToHashSet());
        var folder = Path.Combine(RepoPaths.Root, "samples", "GameLogic", "Skins");
        foreach (var (name, source) in generated)
        {
            Assert.Contains("namespace GameLogic.Skins;", source);
            Assert.Equal(source, File.ReadAllText(Path.Combine(folder, name)));
        }
        Assert.Empty(GenSkinsCommand.LeftOver(generated, folder));
    }

    /// <summary>
    /// Renames a node while the table still refers to the old path. The message gives the table's
    /// node with the root name, the entry's index, and the lost path without the root name, then
    /// lists what the deepest node still found on that path holds. An item's table also writes its
    /// paths from the view's root, as in 'Grid/Content/BagCell/Count'.
    /// </summary>
    [Theory]
    [InlineData("SampleDialogWindow", "\"name\": \"Title\"", "SampleDialogWindow.view.json: node 'SampleDialogWindow': ScriptViewSkin.singlePropList[0]: no node 'Frame/Header/Title' in this view ('Frame/Header' holds Renamed).")]
    [InlineData("SampleBagWindow", "\"name\": \"Count\"", "SampleBagWindow.view.json: node 'SampleBagWindow/Grid/Content/BagCell': ScriptViewSkin.singlePropList[4]: no node 'Grid/Content/BagCell/Count' in this view ('Grid/Content/BagCell' holds IconGem, IconGold, Name, Num, Renamed).")]
    [InlineData("SampleShopWindow", "\"name\": \"BtnBuy5\"", "SampleShopWindow.view.json: node 'SampleShopWindow': ScriptViewSkin.singlePropList[1]: no node 'Header/BtnBuy5' in this view ('Header' holds BtnClose, Renamed, Title).")]
    public void A_renamed_node_of_a_window_or_list_item_fails_the_generator(string view, string nameJson, string message)
    {
        // Replace works on the raw text, so nameJson must match the file's spacing exactly. The
        // leading quote keeps it from touching "propName" entries. If nothing matched, the view
        // would stay valid and the test would fail for lack of an exception.
        var renamed = File.ReadAllText(Path.Combine(RepoPaths.Views, "Game", view + ".view.json")).Replace(nameJson, "\"name\": \"Renamed\"");
        var parts = new FolderViewPartResolver(Path.Combine(RepoPaths.Views, ViewTemplateLoader.SHARED_PARTS_FOLDER));
        var e = Assert.Throws<ViewTemplateException>(() => SkinGenerator.Generate(ViewTemplateLoader.Parse(renamed, view + ".view.json", parts), "d"));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// A view with two skin tables, one on the root and one on the nested item Cell. The tests
    /// below edit it by text replacement, so its spacing and wording are part of what they rely on.
    /// </summary>
    private const string ITEM_VIEW = """
        { "name": "Item", "root": { "name": "Item", "components": [ { "type": "ScriptViewSkin",
          "singlePropList": [ { "propName": "icon", "propVal": { "ref": "icon", "component": "Image" } },
                              { "propName": "hidden", "propVal": { "ref": "icon" }, "generateScript": false },
                              { "propName": "go", "propVal": { "ref": "" } } ],
          "multiplePropList": [ { "propName": "stars", "propVal": [ { "ref": "icon", "component": "Image" }, { "ref": "icon", "component": "Image" } ] } ] } ],
          "children": [ { "name": "icon", "components": [ { "type": "Image" } ] },
                        { "name": "list", "children": [ { "name": "Cell", "components": [ { "type": "ScriptViewSkin",
                          "singlePropList": [ { "propName": "cell", "propVal": { "ref": "list/Cell" } }, { "propName": "label", "propVal": { "ref": "list/Cell/label", "component": "Text" } } ] } ],
                          "children": [ { "name": "label", "components": [ { "type": "Text" } ] } ] } ] } ] } }
        """;

    /// <summary>
    /// Follows both tables of ITEM_VIEW from entries to generated source, then the effect of an
    /// exportId and of a view without a table.
    /// </summary>
    [Fact]
    public void Generator_types_fields_by_kind_in_table_order_and_makes_a_skin_per_item_table()
    {
        var template = ViewTemplateLoader.Parse(ITEM_VIEW, "Item.view.json");
        var nodes = SkinGenerator.ReadTable(template)!;
        // An entry that names a component gets that type, and one that does not gets SceneObject.
        // "hidden" yields no node because generateScript is false, yet it still uses up index 1.
        // The multiple list counts from 0 on its own, so "stars" is 0 although it comes last.
        Assert.Equal([new SkinNode("icon", "Image", false, 0), new SkinNode("go", "SceneObject", false, 2), new SkinNode("stars", "Image", true, 0)], nodes);
        var skins = SkinGenerator.Generate(template, "Item.view.json");
        // The window's own skin comes first and the item's after it. ReadTable above returned only
        // the root's entries, so the item's table stays separate.
        Assert.Equal([("ItemSkin", "Item"), ("CellSkin", "Item/list/Cell")], skins.Select(s => (s.ClassName, s.NodePath)));
        var source = skins[0].Source;
        Assert.Contains("public class ItemSkin : BaseSkin", source);
        // The entry without a field still holds its place in the table: "go" is predicted at 2, not 1.
        Assert.Contains("go = Bind<SceneObject>(_viewSkin, \"go\", 2);", source);
        // The view names each node, so the fields are not nullable.
        Assert.Contains("    public Image icon;\n", source);
        Assert.Contains("stars = new SkinUObjectList<Image>(_viewSkin, \"stars\", 0);", source);
        var cell = skins[1].Source;
        Assert.StartsWith(SkinGenerator.HEADER + "Item.view.json, item 'list/Cell'.", cell);
        Assert.Contains("public class CellSkin : BaseSkin", cell);
        // In the item's table "cell" holds index 0, which puts "label" at 1.
        Assert.Contains("label = Bind<Text>(_viewSkin, \"label\", 1);", cell);

        // With an exportId the class is named after it instead of the node: ShopCell gives
        // ShopCellSkin although the node is still called Cell.
        var named = ViewTemplateLoader.Parse(ITEM_VIEW.Replace("\"name\": \"Cell\", \"components\": [ { \"type\": \"ScriptViewSkin\",", "\"name\": \"Cell\", \"components\": [ { \"type\": \"ScriptViewSkin\", \"exportId\": \"ShopCell\","), "Item.view.json");
        Assert.Equal(["ItemSkin", "ShopCellSkin"], SkinGenerator.Generate(named, "Item.view.json").Select(s => s.ClassName));
        Assert.Empty(SkinGenerator.Generate(ViewTemplateLoader.Parse("""{ "root": { "name": "NoTable" } }""", "n.view.json"), "n.view.json"));
    }

    /// <summary>
    /// Each case gives the expected problem, then old and new text in pairs. Cases that rename Cell
    /// also rewrite "list/Cell" in the references; otherwise an unresolved path would be reported
    /// instead of the class name problem under test.
    /// </summary>
    [Theory]
    [InlineData("node 'Item': ScriptViewSkin.singlePropList[2]: 'icon' is named twice in the table.", "\"propName\": \"go\"", "\"propName\": \"icon\"")]
    [InlineData("node 'Item/list/Cell': ScriptViewSkin.singlePropList[1]: node 'icon' is outside this item.", "\"ref\": \"list/Cell/label\"", "\"ref\": \"icon\"")]
    [InlineData("node 'Item/list/Cell': ScriptViewSkin.singlePropList[1]: no node 'list/Cell/nope' in this view ('list/Cell' holds label).", "list/Cell/label\"", "list/Cell/nope\"")]
    [InlineData("node 'Item/list/Item': its skin class 'ItemSkin' is also made by node 'Item'.", "\"name\": \"Cell\"", "\"name\": \"Item\"", "list/Cell", "list/Item")]
    [InlineData("node 'Item/list/my-cell': 'my-cellSkin' is not a valid class name for its skin.", "\"name\": \"Cell\"", "\"name\": \"my-cell\"", "list/Cell", "list/my-cell")]
    public void Generator_rejects_bad_tables_naming_the_node_that_holds_them(string problem, params string[] replacements)
    {
        var bad = ITEM_VIEW;
        // Steps by two and reads i + 1, so a case with an odd number of strings would run past the
        // end of the array.
        for (var i = 0; i < replacements.Length; i += 2)
        {
            bad = bad.Replace(replacements[i], replacements[i + 1]);
        }
        var e = Assert.Throws<ViewTemplateException>(() => SkinGenerator.Generate(ViewTemplateLoader.Parse(bad, "Item.view.json"), "Item.view.json"));
        Assert.Equal("Item.view.json: " + problem, e.Message);
    }

    /// <summary>
    /// Takes one output folder through writing and checking, with a stale generated file and a
    /// hand-written one beside the real skins.
    /// </summary>
    [Fact]
    public void Gen_skins_check_reports_and_writing_deletes_generated_files_no_view_defines_any_more()
    {
        using var dir = new TestSupport.TempDir();
        var views = Path.Combine(dir.Path, "views");
        var output = Path.Combine(dir.Path, "skins");
        Directory.CreateDirectory(views);
        Directory.CreateDirectory(output);
        File.WriteAllText(Path.Combine(views, "Item.view.json"), ITEM_VIEW);
        // Starting with the generator's header is what marks this file as generated; the
        // hand-written one below lacks it and must survive.
        File.WriteAllText(Path.Combine(output, "OldCellSkin.cs"), SkinGenerator.HEADER + "Item.view.json, item 'list/OldCell'.\n");
        File.WriteAllText(Path.Combine(output, "CellBehaviour.cs"), "// written by hand\n");
        // Returns the command's exit code: 0 for success, 1 when a check finds a difference.
        int Run(bool check) => GenSkinsCommand.Run(views, output, SkinGenerator.NAMESPACE, check);

        Assert.Equal(0, Run(check: false));
        // Writing added the two skins, removed OldCellSkin.cs and kept CellBehaviour.cs.
        Assert.Equal(["CellBehaviour.cs", "CellSkin.cs", "ItemSkin.cs"], Directory.GetFiles(output).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(0, Run(check: true));
        // Puts the stale file back so that the check has something to report.
        File.WriteAllText(Path.Combine(output, "OldCellSkin.cs"), SkinGenerator.HEADER + "Item.view.json, item 'list/OldCell'.\n");
        Assert.Equal(1, Run(check: true));
        // The file is still found after the check, which shows that checking reports leftovers
        // without deleting them.
        Assert.Equal([Path.Combine(output, "OldCellSkin.cs")], GenSkinsCommand.LeftOver(GenSkinsCommand.Generate(views), output));

        // Two views whose items make the same class would overwrite each other's file.
        File.WriteAllText(Path.Combine(views, "Other.view.json"), ITEM_VIEW.Replace("\"name\": \"Item\"", "\"name\": \"Other\""));
        // The replacement renamed both the view and its root, so the window skins differ and only
        // the item Cell collides. The error falls on Other.view.json, the second of the two to
        // claim CellSkin.
        var e = Assert.Throws<ViewTemplateException>(() => GenSkinsCommand.Generate(views));
        Assert.Equal("Other.view.json: node 'Other/list/Cell': its skin class 'CellSkin' is also made by Item.view.json.", e.Message);
    }

    /// <summary>
    /// Records what Label held at the moment of waking, which cannot be told from Label itself
    /// afterwards.
    /// </summary>
    public sealed class AwakeProbe : Component
    {
        public string Label { get; set; } = "";

        public string SeenAtAwake { get; private set; } = "";

        protected override void OnAwake() => SeenAtAwake = Label;
    }
}

/// <summary>
/// The attribute supplies the short type name used in JSON; the class needs no members, since the
/// test only checks that it was added.
/// </summary>
[ViewComponent("Tagged")]
public sealed class TaggedComponent : Component
{
}
