/*
 * Checks that skin classes find their nodes through the ScriptViewSkin table of a view loaded from
 * the sample content. A skin takes a view object in its constructor and looks up each entry by
 * name, with a predicted index as a shortcut. The tests cover real views, clones, reordered or
 * mismatched tables, lists of entries, and the listeners that BaseSkin holds. A GameHost is
 * created for each test and disposed after it.
 */
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Scene.Animation;
using Engine.UI.Controls;
using Engine.UI.Graphics;
using Engine.UI.Templates;
using Engine.UI.Texts;
using goskin;
using TestSupport;

namespace GameScript.Base.Tests.Ui;

public sealed class ViewSkinTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    private static string ViewsFolder => RepoPaths.Combine("samples", "Content", "Views");

    /// <summary>
    /// Builds a fresh object tree from the view's JSON on each call. Sprites resolve from the views
    /// folder, and view parts from its shared parts subfolder.
    /// </summary>
    private static SceneObject Instantiate(string view) =>
        ViewTemplateLoader.Load(File.ReadAllText(Path.Combine(ViewsFolder, view + ".view.json")), view + ".view.json",
            new FolderSpriteResolver(ViewsFolder, new FolderViewPartResolver(Path.Combine(ViewsFolder, ViewTemplateLoader.SHARED_PARTS_FOLDER)))).Instantiate();

    [Fact]
    public void Generated_skins_bind_every_node_of_the_base_layer_views()
    {
        var patch = new PatchWindowSkin(Instantiate("PatchWindow"));
        Assert.NotNull(patch.slider);
        Assert.NotNull(patch.textTip);
        Assert.NotNull(patch.textVer);
        Assert.NotNull(patch.canvasScaler);
        Assert.Equal("msgBox", patch.msgBox!.Name);
        // The message box starts inactive, which is why the button search below has to include
        // inactive objects.
        Assert.False(patch.msgBox.ActiveSelf);
        Assert.NotNull(patch.msgBox.GetComponentInChildren<Button>(includeInactive: true));
        Assert.All(new object?[] { patch.desktop, patch.objBeiAnHao, patch.objAge }, Assert.NotNull);

        var confirm = new UIConfirmSkin(Instantiate("UIConfirm"));
        Assert.All(new object?[] { confirm.maskGo, confirm.titleText, confirm.contentText, confirm.btnOk, confirm.btnCancel, confirm.btnOkText, confirm.btnCancelText, confirm.btnCancelGo }, Assert.NotNull);
        Assert.Equal("确认", confirm.btnOkText!.Text);
        var animator = confirm.viewObject.GetComponent<Animator>()!;
        // Order matters in this comparison: the open clip comes before the close clip.
        Assert.Equal(["tanchuang_open", "tanchuang_close"], animator.AnimationClips.Select(c => c.Name));

        var floatText = new FloatTextSkin(Instantiate("FloatText"));
        Assert.All(new object?[] { floatText.contentText, floatText.bgImage, floatText.imageAlpha }, Assert.NotNull);
        var battle = new FloatTextInBattleSkin(Instantiate("FloatTextInBattle"));
        Assert.All(new object?[] { battle.bgImage, battle.leftPlayerText, battle.rightPlayerText }, Assert.NotNull);
        Assert.NotNull(battle.viewObject.GetComponent<Animator>()!.Controller!.FindState("FloatUp"));
    }

    [Fact]
    public void A_cloned_view_binds_its_own_nodes()
    {
        var original = Instantiate("FloatText");
        var clone = SceneObject.Instantiate(original);
        var skin = new FloatTextSkin(clone);
        // The clone's table must point into the clone. If it still held the original's references,
        // a skin on the clone would change the wrong view.
        Assert.True(skin.contentText!.Transform.IsChildOf(clone.Transform));
        Assert.NotSame(new FloatTextSkin(original).contentText, skin.contentText);
    }

    [Fact]
    public void Binding_uses_the_predicted_index_and_falls_back_to_the_name()
    {
        var view = Instantiate("FloatText");
        var table = view.GetComponent<ScriptViewSkin>()!;
        // In this view contentText is entry 0 and bgImage is entry 1, so both predictions hit
        // directly.
        var content = table.GetSingleProperty("contentText", 0);
        var bg = table.GetSingleProperty("bgImage", 1);
        Assert.IsType<RichTextLabel>(content);
        Assert.IsType<Image>(bg);

        // Entries swapped: both still bind, by name.
        (table.singlePropList![0], table.singlePropList[1]) = (table.singlePropList[1], table.singlePropList[0]);
        // The predicted indices are now wrong: entry 0 is called bgImage when contentText is
        // wanted. The name at the index is compared before the entry is used, and a mismatch leads
        // to a search by name.
        var skin = new FloatTextSkin(view);
        Assert.Same(content, skin.contentText);
        Assert.Same(bg, skin.bgImage);

        Assert.Null(table.GetSingleProperty("missing", 0));
        // An index outside the list, above or below, is no error; it just leads to the search by
        // name.
        Assert.Same(content, table.GetSingleProperty("contentText", 99));
        Assert.Same(content, table.GetSingleProperty("contentText", -1));
    }

    [Fact]
    public void A_node_of_another_kind_binds_none_and_a_view_without_table_throws()
    {
        var view = Instantiate("FloatText");
        var table = view.GetComponent<ScriptViewSkin>()!;
        // Entry 0 keeps the name contentText but now holds an Image, so the lookup succeeds and
        // the conversion to the skin's type gives null.
        table.singlePropList![0].propVal = view.Transform.Find("bgImage")!.SceneObject.GetComponent<Image>();
        var skin = new FloatTextSkin(view);
        Assert.Null(skin.contentText);
        Assert.NotNull(skin.bgImage);

        // A table without a list binds nothing and does not throw, unlike an object that has no
        // table at all.
        table.singlePropList = null;
        Assert.Null(new FloatTextSkin(view).bgImage);

        // The exception names the object, so a view that lacks its table can be identified from
        // the message.
        var bare = new SceneObject("bare", withRectTransform: true);
        var e = Assert.Throws<InvalidOperationException>(() => new FloatTextSkin(bare));
        Assert.Contains("bare", e.Message);
    }

    [Fact]
    public void Multiple_property_stops_at_the_first_entry_of_the_name()
    {
        var table = new SceneObject("t").AddComponent<ScriptViewSkin>();
        var a = new SceneObject("a");
        table.multiplePropList =
        [
            new ScriptViewSkin.SkinMultipleProperty { propName = "other", propVal = [a] },
            new ScriptViewSkin.SkinMultipleProperty { propName = "items", propVal = null },
            new ScriptViewSkin.SkinMultipleProperty { propName = "items", propVal = [a, a] },
        ];
        // Entry 1 has the right name and a null value. That counts as found, so the result is null
        // with length 0, and the filled entry 2 is not tried.
        Assert.Null(table.GetMultipleProperty("items", out var length, 1));
        Assert.Equal(0, length);
        // On its predicted index the later entry is found directly.
        Assert.Equal(2, table.GetMultipleProperty("items", out length, 2)!.Length);
        Assert.Equal(2, length);
        // Index 5 is past the end of the three entries, so "other" is found by name at entry 0.
        Assert.Single(table.GetMultipleProperty("other", out length, 5)!);
        // A new component whose list was never filled gives null and a length of 0.
        Assert.Null(new SceneObject("empty").AddComponent<ScriptViewSkin>().GetMultipleProperty("items", out length, 0));
        Assert.Equal(0, length);
    }

    [Fact]
    public void Object_list_reads_other_kinds_as_none_and_checks_its_bounds()
    {
        var table = new SceneObject("t").AddComponent<ScriptViewSkin>();
        var image = SceneObject.CreateUI("img").AddComponent<Image>();
        var text = SceneObject.CreateUI("txt").AddComponent<Text>();
        table.multiplePropList = [new ScriptViewSkin.SkinMultipleProperty { propName = "icons", propVal = [image, text, image] }];
        var list = new SkinUObjectList<Image>(table, "icons", 0);
        Assert.Equal(3, list.length);
        Assert.Same(image, list[0]);
        // The Text still takes up its slot: the length stays 3 and index 1 reads as null, so later
        // indices do not shift.
        Assert.Null(list.GetItem(1));
        Assert.Same(image, list[2]);
        Assert.Throws<IndexOutOfRangeException>(() => list[3]);
        Assert.Throws<IndexOutOfRangeException>(() => list.GetItem(-1));

        var missing = new SkinUObjectList<Image>(table, "nothing", 0);
        Assert.Equal(0, missing.length);
        // An unknown name gives an empty list, in which even index 0 is out of range.
        Assert.Throws<IndexOutOfRangeException>(() => missing[0]);
    }

    [Fact]
    public void Listeners_are_replaced_bubbled_and_cleared_by_dispose()
    {
        var skin = new ProbeSkin(new SceneObject("v"));
        // With no listener set, a click must pass without an exception.
        skin.Click();
        var calls = new List<string>();
        skin.SetClickListener(() => calls.Add("first"));
        skin.SetClickListener(() => calls.Add("second"));
        skin.SetLongPressStartListener(() => calls.Add("start"));
        skin.SetLongPressEndListener(() => calls.Add("end"));
        skin.Click();
        skin.PressStart();
        skin.PressEnd();
        // The second click listener replaced the first, so one click adds one entry.
        Assert.Equal(["second", "start", "end"], calls);

        skin.Dispose();
        skin.Click();
        skin.PressStart();
        skin.PressEnd();
        // The count stays at 3 because Dispose cleared the click listener and both long-press
        // listeners.
        Assert.Equal(3, calls.Count);
        Assert.Equal(1, skin.Disposed);
    }

    /// <summary>
    /// Opens the bubbling methods of BaseSkin to the test and counts the OnDispose calls, so that
    /// input can be simulated without a real control.
    /// </summary>
    private sealed class ProbeSkin(SceneObject go) : BaseSkin(go)
    {
        public int Disposed { get; private set; }

        public void Click() => BubbleClickEvt();

        public void PressStart() => BubblePressStartEvt();

        public void PressEnd() => BubblePressEndEvt();

        protected override void OnDispose() => Disposed++;
    }
}
