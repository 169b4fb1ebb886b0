using System.Numerics;
using Engine.Core;
using PackTool.Skins;

namespace Engine.UI.Tests;

public sealed class ViewTemplateTests : IDisposable
{
    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Gallery_loads_and_instantiates_with_values_references_and_sprites()
    {
        var file = Path.Combine(RepoPaths.Views, "Gallery.view.json");
        var template = ViewTemplateLoader.Load(File.ReadAllText(file), "Gallery.view.json", new FolderSpriteResolver(RepoPaths.Images));
        var root = template.Instantiate();
        _bed.Frame();

        Assert.True(root.ActiveInHierarchy);
        Assert.Equal(5, root.Transform.Find("scroll/viewport/content/item3")!.SceneObject.Layer);
        var canvas = root.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(new Vector2(640, 1136), root.GetComponent<CanvasScaler>()!.ReferenceResolution);
        var panel = root.Transform.Find("panel")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal(ImageType.Sliced, panel.ImageType);
        Assert.Equal(new Vector4(12, 12, 12, 12), panel.Sprite!.Border);
        Assert.Equal(48, panel.Sprite.Texture.Width);
        var scroll = root.Transform.Find("scroll")!.SceneObject.GetComponent<ScrollRect>()!;
        Assert.Same(root.Transform.Find("scroll/viewport/content"), scroll.Content);
        Assert.False(scroll.Horizontal);
        var slider = root.Transform.Find("slider")!.SceneObject.GetComponent<Slider>()!;
        Assert.Equal(0.4f, slider.Value, 4);
        Assert.Equal(0.4f, slider.FillRect!.AnchorMax.X, 4);
        Assert.Contains("张三", root.Transform.Find("richText")!.SceneObject.GetComponent<RichTextLabel>()!.Text);

        var kinds = _bed.DrawList.Commands.ToArray().Select(c => c.Kind).ToHashSet();
        Assert.Superset(new HashSet<DrawCommandKind> { DrawCommandKind.Quad, DrawCommandKind.SlicedQuad, DrawCommandKind.Text, DrawCommandKind.PushClip, DrawCommandKind.PopClip }, kinds);

        // Each instance is its own hierarchy with its own references.
        var second = template.Instantiate();
        Assert.NotSame(scroll.Content, second.Transform.Find("scroll")!.SceneObject.GetComponent<ScrollRect>()!.Content);
    }

    [Fact]
    public void Every_sample_view_parses_and_the_checked_in_schema_is_json()
    {
        var files = Directory.GetFiles(RepoPaths.Views, "*.view.json");
        Assert.Contains(files, f => f.EndsWith("PatchWindow.view.json"));
        var parts = new FolderViewPartResolver(Path.Combine(RepoPaths.Views, ViewTemplateLoader.SHARED_PARTS_FOLDER));
        foreach (var f in files)
        {
            ViewTemplateLoader.Parse(File.ReadAllText(f), Path.GetFileName(f), parts);
        }
        using var schema = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoPaths.Views, "view.schema.json")));
        Assert.Equal("object", schema.RootElement.GetProperty("type").GetString());
    }

    public static TheoryData<string, string> BadTemplates => new()
    {
        { "{ \"root\": { \"name\": \"A\" ", "bad.view.json: invalid JSON" },
        { "[]", "bad.view.json: the file must hold one JSON object" },
        { "{ \"name\": \"A\" }", "bad.view.json: missing \"root\" node" },
        { "{ \"root\": { \"name\": \"A\", \"children\": [ { \"layer\": 1 } ] } }", "bad.view.json: node 'A': child 0 has no \"name\"" },
        { "{ \"root\": { \"name\": \"A\", \"children\": [ { \"name\": \"B\", \"colour\": 1 } ] } }", "bad.view.json: node 'A/B': unknown key 'colour'" },
        { "{ \"root\": { \"name\": \"A\", \"layer\": 40 } }", "bad.view.json: node 'A': \"layer\" must be a whole number in 0..31" },
        { "{ \"root\": { \"name\": \"A\", \"rect\": { \"pivot\": [1] } } }", "bad.view.json: node 'A': rect.pivot: expected an array of 2 numbers" },
        { "{ \"root\": { \"name\": \"A\", \"children\": [ { \"name\": \"B\", \"components\": [ { \"type\": \"Imag\" } ] } ] } }", "bad.view.json: node 'A/B': unknown component type 'Imag'" },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"Image\", \"colr\": \"red\" } ] } }", "bad.view.json: node 'A': Image has no settable property 'colr'" },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"Image\", \"color\": 5 } ] } }", "bad.view.json: node 'A': Image.color: expected a colour" },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"Image\", \"imageType\": \"Round\" } ] } }", "bad.view.json: node 'A': Image.imageType: expected one of Simple, Sliced, Filled" },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"ScrollRect\", \"content\": { \"ref\": \"nope\" } } ] } }", "bad.view.json: node 'A': ScrollRect.content: no node 'nope' in this template" },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"Button\", \"targetGraphic\": { \"ref\": \"B\" } } ], \"children\": [ { \"name\": \"B\" } ] } }", "bad.view.json: node 'A': Button.targetGraphic: node 'A/B' has no Graphic" },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"Slider\", \"fillRect\": { \"ref\": \"\", \"component\": \"Text\" } } ] } }", "bad.view.json: node 'A': Slider.fillRect: a Text is not a RectTransform" },
        { "{ \"root\": { \"name\": \"A\", \"components\": [ { \"type\": \"Text\", \"fontSize\": \"big\" } ] } }", "bad.view.json: node 'A': Text.fontSize: expected a number, got \"big\"" },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void Load_errors_name_the_file_and_the_node(string json, string expected)
    {
        var e = Assert.Throws<ViewTemplateException>(() => ViewTemplateLoader.Load(json, "bad.view.json"));
        Assert.StartsWith(expected, e.Message);
        Assert.Equal("bad.view.json", e.File);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Layers_inherit_and_apply_whatever_the_key_order(bool layerFirst)
    {
        static string Node(string name, string? layer, string children, bool layerFirst)
        {
            var layerKey = layer == null ? "" : $"\"layer\": {layer},";
            var childrenKey = children.Length == 0 ? "" : $"\"children\": [{children}],";
            return $"{{ \"name\": \"{name}\", {(layerFirst ? layerKey + childrenKey : childrenKey + layerKey)} \"tag\": \"\" }}";
        }
        var grandchild = Node("Inherits2", null, "", layerFirst);
        var own = Node("Own", "7", Node("UnderOwn", null, "", layerFirst), layerFirst);
        var root = Node("Root", "5", Node("Inherits", null, grandchild, layerFirst) + "," + own, layerFirst);
        var template = ViewTemplateLoader.Load($"{{ \"root\": {root} }}", "layers.view.json");

        var layers = template.AllNodes.ToDictionary(n => n.Name, n => n.Layer);
        Assert.Equal(new Dictionary<string, int> { ["Root"] = 5, ["Inherits"] = 5, ["Inherits2"] = 5, ["Own"] = 7, ["UnderOwn"] = 7 }, layers);
        var obj = template.Instantiate();
        Assert.Equal(5, obj.Transform.Find("Inherits/Inherits2")!.SceneObject.Layer);
        Assert.Equal(7, obj.Transform.Find("Own/UnderOwn")!.SceneObject.Layer);
    }

    [Fact]
    public void Components_wake_up_after_their_values_are_set_and_inactive_nodes_stay_inactive()
    {
        const string json = """
            { "root": { "name": "Root", "components": [ { "type": "Engine.UI.Tests.ViewTemplateTests+AwakeProbe", "label": "set" } ],
              "children": [ { "name": "Hidden", "active": false, "components": [ { "type": "Text", "text": "x" } ] } ] } }
            """;
        var root = ViewTemplateLoader.Load(json, "probe.view.json").Instantiate(UITestBed.CreateCanvas().Transform);
        Assert.Equal("set", root.GetComponent<AwakeProbe>()!.SeenAtAwake);
        Assert.False(root.Transform.Find("Hidden")!.SceneObject.ActiveInHierarchy);
        Assert.NotNull(root.Transform.Parent);
    }

    [Fact]
    public void Registered_and_attributed_external_components_can_be_used()
    {
        ViewComponentRegistry.Register<AwakeProbe>("Probe");
        var root = ViewTemplateLoader.Load("""{ "root": { "name": "R", "components": [ { "type": "Probe" }, { "type": "Tagged" } ] } }""", "ext.view.json").Instantiate();
        Assert.NotNull(root.GetComponent<AwakeProbe>());
        Assert.NotNull(root.GetComponent<TaggedComponent>());
    }

    [Fact]
    public void Missing_sprites_are_logged_with_file_and_node()
    {
        using var log = new TestSupport.LogCapture();
        var root = ViewTemplateLoader.Load("""{ "root": { "name": "R", "components": [ { "type": "Image", "sprite": "no/such" } ] } }""", "s.view.json",
            new FolderSpriteResolver(RepoPaths.Images)).Instantiate();
        Assert.Null(root.GetComponent<Image>()!.Sprite);
        Assert.True(log.Contains("s.view.json: node 'R': sprite 'no/such' not found."));
    }

    [Fact]
    public void Checked_in_skins_match_the_generator()
    {
        var generated = GenSkinsCommand.Generate(RepoPaths.Views);
        Assert.Equal(["FloatTextInBattleSkin.cs", "FloatTextSkin.cs", "PatchWindowSkin.cs", "UIConfirmSkin.cs"], generated.Select(g => g.FileName).Order(StringComparer.Ordinal));
        var folder = Path.Combine(RepoPaths.Root, "src", "GameScript.Base", "ui", "goskin");
        foreach (var (name, source) in generated)
        {
            Assert.Equal(source, File.ReadAllText(Path.Combine(folder, name)));
        }
    }

    [Fact]
    public void A_game_modules_skins_are_generated_in_its_own_namespace_and_a_renamed_node_fails_the_check()
    {
        var views = Path.Combine(RepoPaths.Views, "Game");
        var generated = GenSkinsCommand.Generate(views, "GameLogic.Skins");
        Assert.Contains(generated, g => g.FileName == "SampleSettingsWindowSkin.cs");
        var folder = Path.Combine(RepoPaths.Root, "samples", "GameLogic", "Skins");
        foreach (var (name, source) in generated)
        {
            Assert.Contains("namespace GameLogic.Skins;", source);
            Assert.Equal(source, File.ReadAllText(Path.Combine(folder, name)));
        }

        var renamed = File.ReadAllText(Path.Combine(views, "SampleDialogWindow.view.json")).Replace("\"name\": \"Title\"", "\"name\": \"Caption\"");
        var parts = new FolderViewPartResolver(Path.Combine(RepoPaths.Views, ViewTemplateLoader.SHARED_PARTS_FOLDER));
        var e = Assert.Throws<ViewTemplateException>(() => SkinGenerator.Generate(ViewTemplateLoader.Parse(renamed, "SampleDialogWindow.view.json", parts), "d"));
        Assert.Contains("no node 'Frame/Header/Title' in this view", e.Message);
    }

    [Fact]
    public void Generator_types_fields_by_kind_in_table_order_and_rejects_bad_tables()
    {
        const string json = """
            { "name": "Item", "root": { "name": "Item", "components": [ { "type": "ScriptViewSkin",
              "singlePropList": [ { "propName": "icon", "propVal": { "ref": "icon", "component": "Image" } },
                                  { "propName": "hidden", "propVal": { "ref": "icon" }, "generateScript": false },
                                  { "propName": "go", "propVal": { "ref": "" } } ],
              "multiplePropList": [ { "propName": "stars", "propVal": [ { "ref": "icon", "component": "Image" }, { "ref": "icon", "component": "Image" } ] } ] } ],
              "children": [ { "name": "icon", "components": [ { "type": "Image" } ] } ] } }
            """;
        var nodes = SkinGenerator.ReadTable(ViewTemplateLoader.Parse(json, "Item.view.json"))!;
        Assert.Equal([new SkinNode("icon", "Image", false, 0), new SkinNode("go", "SceneObject", false, 2), new SkinNode("stars", "Image", true, 0)], nodes);
        var source = SkinGenerator.Generate(ViewTemplateLoader.Parse(json, "Item.view.json"), "Item.view.json")!;
        Assert.Contains("public class ItemSkin : BaseSkin", source);
        // The entry without a field still holds its place in the table: "go" is predicted at 2, not 1.
        Assert.Contains("go = _viewSkin.GetSingleProperty(\"go\", 2) as SceneObject;", source);
        Assert.Contains("stars = new SkinUObjectList<Image>(_viewSkin, \"stars\", 0);", source);

        var bad = json.Replace("\"propName\": \"go\"", "\"propName\": \"icon\"");
        var e = Assert.Throws<ViewTemplateException>(() => SkinGenerator.ReadTable(ViewTemplateLoader.Parse(bad, "Item.view.json")));
        Assert.Contains("'icon' is named twice", e.Message);
        Assert.Null(SkinGenerator.Generate(ViewTemplateLoader.Parse("""{ "root": { "name": "NoTable" } }""", "n.view.json"), "n.view.json"));
    }

    public sealed class AwakeProbe : Component
    {
        public string Label { get; set; } = "";

        public string SeenAtAwake { get; private set; } = "";

        protected override void OnAwake() => SeenAtAwake = Label;
    }
}

[ViewComponent("Tagged")]
public sealed class TaggedComponent : Component
{
}
