/*
 * Tests view templates that take pieces from shared parts: a node's "view" names a part to build
 * on, and an animator's controller or clip can be given as "shared". Parts come from an in-memory
 * table instead of files. Build wraps a node's JSON in a template, loads it with that table and
 * instantiates it, and the tests inspect the resulting objects or the message of the exception
 * thrown.
 */
using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Scene.Animation;
using Engine.UI.Graphics;
using Engine.UI.Templates;
using Engine.UI.Texts;

namespace Engine.UI.Tests;

public sealed class ViewPartTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Parts(Dictionary<string, string> parts) : IViewPartResolver
    {
        /// <summary>
        /// An unknown name gives null, which the loader reports as a part that was not found.
        /// </summary>
        public string? ReadPart(string name) => parts.GetValueOrDefault(name);
    }

    /// <summary>
    /// Parts are looked up by key, not by the "name" inside them: "Frame" holds a node called
    /// "frame". Popup refers to pop, which makes a chain of two parts, while Self refers to itself
    /// and Broken stops in mid-object to provoke errors.
    /// </summary>
    private static readonly Parts _parts = new(new()
    {
        ["pop"] = """{ "name": "pop", "length": 0.2, "tracks": [ { "path": "", "property": "Scale", "keyframes": [ { "time": 0, "value": [0.8, 0.8, 1, 0] }, { "time": 0.2, "value": [1, 1, 1, 0] } ] } ] }""",
        ["Popup"] = """{ "name": "Popup", "states": [ { "name": "open", "clip": { "shared": "pop" } } ] }""",
        ["Frame"] = """
            { "name": "frame", "layer": 3, "rect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [300, 200] },
              "components": [ { "type": "Image", "color": "#ff0000" } ],
              "children": [ { "name": "title", "components": [ { "type": "Text", "text": "part" } ] } ] }
            """,
        ["Backdrop"] = """{ "name": "b", "rect": "fill", "components": [ { "type": "Image", "color": "#00000099" } ] }""",
        ["Self"] = """{ "name": "s", "view": "Self" }""",
        ["Clip"] = """{ "name": "c", "states": [] }""",
        ["Broken"] = """{ "name": """,
    });

    /// <summary>
    /// Loads afresh on each call. The file name given here is the prefix expected in error
    /// messages. In the raw string single braces are JSON and double braces insert the node.
    /// </summary>
    private static SceneObject Build(string root) =>
        ViewTemplateLoader.Load($$"""{ "root": {{root}} }""", "v.view.json", new FolderSpriteResolver(".", _parts)).Instantiate();

    [Fact]
    public void Two_views_share_one_controller_whose_clip_is_itself_shared()
    {
        const string root = """{ "name": "W", "components": [ { "type": "Animator", "controller": { "shared": "Popup" } } ] }""";
        var first = Build(root).GetComponent<Animator>()!;
        var second = Build(root).GetComponent<Animator>()!;

        // The name and length come from pop, reached through Popup, so both references were
        // followed.
        Assert.Equal(("pop", 0.2f), (first.AnimationClips.Single().Name, first.AnimationClips.Single().Length));
        Assert.Equal("open", second.Controller!.States.Single().Name);
        // Each view gets its own objects: one window's animation never moves another's.
        Assert.NotSame(first.Controller, second.Controller);
    }

    [Fact]
    public void A_sub_view_gives_its_node_components_and_children_under_the_nodes_own_keys()
    {
        var root = Build("""
            { "name": "W", "children": [ { "name": "panel", "view": "Frame", "rect": { "sizeDelta": [400, 100] },
              "children": [ { "name": "extra" } ] } ] }
            """);

        var panel = root.Transform.Find("panel")!;
        // The part's children come first, then the node's own.
        Assert.Equal(["title", "extra"], panel.Children.Select(c => c.SceneObject.Name));
        Assert.Equal("part", panel.Find("title")!.SceneObject.GetComponent<Text>()!.Text);
        Assert.NotNull(panel.SceneObject.GetComponent<Image>());
        var rect = (RectTransform)panel;
        // The two rects are merged key by key: the anchors come from the part, while the node's
        // size of 400 x 100 replaces the part's 300 x 200.
        Assert.Equal((new Vector2(0.5f), new Vector2(400, 100)), (rect.AnchorMin, rect.SizeDelta));
        Assert.Equal(3, panel.SceneObject.Layer);
    }

    /// <summary>
    /// In the third case the part says "fill" and the node gives a size of its own. The anchors
    /// must stay stretched from 0 to 1 while -20 replaces the size, making the rect 20 smaller than
    /// its parent both ways.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "bg", "rect": "fill" }""", 0f)]
    [InlineData("""{ "name": "bg", "view": "Backdrop" }""", 0f)]
    [InlineData("""{ "name": "bg", "view": "Backdrop", "rect": { "sizeDelta": [-20, -20] } }""", -20f)]
    public void Fill_is_the_whole_parent_also_from_a_part_and_under_the_nodes_own_keys(string node, float inset)
    {
        var rect = (RectTransform)Build($$"""{ "name": "W", "children": [ {{node}} ] }""").Transform.Find("bg")!;
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(inset)), (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta));
    }

    /// <summary>
    /// Covers a missing part, a part that uses itself, a name that isn't a string, broken JSON, a
    /// bad rect and a clip used as a controller. For the self-reference, the node named is the
    /// part's own 's', not the 'x' that asked for it.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "W", "children": [ { "name": "x", "view": "Nope" } ] }""", "v.view.json: node 'x': shared part 'Nope' not found.")]
    [InlineData("""{ "name": "W", "children": [ { "name": "x", "view": "Self" } ] }""", "v.view.json: node 's': shared part 'Self' uses itself (Self -> Self).")]
    [InlineData("""{ "name": "W", "children": [ { "name": "x", "view": 3 } ] }""", "v.view.json: node 'x': \"view\" must name a shared part, got 3.")]
    [InlineData("""{ "name": "W", "components": [ { "type": "Animator", "controller": { "shared": "Broken" } } ] }""", "v.view.json: node 'W': shared part 'Broken' is not valid JSON")]
    [InlineData("""{ "name": "W", "children": [ { "name": "x", "view": "pop", "rect": "wide" } ] }""", "v.view.json: node 'W/x': \"rect\" must be an object or \"fill\".")]
    [InlineData("""{ "name": "W", "components": [ { "type": "Animator", "controller": { "shared": "pop" } } ] }""", "v.view.json: node 'W': Animator.controller")]
    public void Part_errors_name_the_file_the_node_and_the_part(string root, string expected)
    {
        var e = Assert.Throws<ViewTemplateException>(() => Build(root));
        // Compares the start alone, because some expected texts stop before the details that
        // follow, as with the invalid JSON.
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void A_template_with_parts_loaded_without_a_part_resolver_says_so()
    {
        // Instantiate isn't called, so the missing resolver must be reported by Load itself.
        var e = Assert.Throws<ViewTemplateException>(() =>
            ViewTemplateLoader.Load("""{ "root": { "name": "W", "children": [ { "name": "x", "view": "Frame" } ] } }""", "v.view.json"));
        Assert.Equal("v.view.json: node 'x': shared part 'Frame' cannot be read: the template was loaded without a part resolver.", e.Message);
    }
}
