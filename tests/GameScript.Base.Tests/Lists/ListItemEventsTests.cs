/*
 * Checks which clicks and long presses reach a list's item callbacks, and from where. A plain
 * BaseSkin has no trigger of its own, yet its item is reported with index and data, in a common
 * list and in a loop grid alike. A skin that overrides ReportsItemEvents is reported just through
 * its own call to BubbleClickEvt. The callbacks write to _events, which the tests compare after
 * mouse input.
 */
using System.Numerics;
using Engine.Core.Scene;
using Engine.UI.Controls;
using Engine.UI.Graphics;
using Engine.UI.Lists;
using Game.BaseSystem;
using goskin;

namespace GameScript.Base.Tests.Lists;

/// <summary>Item clicks and long presses reach a list's callbacks from a skin as generated, with no subclass to report them.</summary>
public sealed class ListItemEventsTests : IDisposable
{
    private readonly ListsBed _bed = new();
    private readonly List<string> _events = [];

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void A_plain_skin_in_a_common_list_reports_the_click_and_the_long_press_of_its_item()
    {
        var container = _bed.Area<EmptyGraphic>().Transform;
        var list = new CommonList<BaseSkin, string>(container, ListsBed.Row(container, "template"), go => new BaseSkin(go), (_, _) => { },
            onItemClick: (i, d) => _events.Add($"click {i} {d}"), onItemPressStart: (i, d) => _events.Add($"press {i} {d}"),
            onItemPressEnd: (i, d) => _events.Add($"release {i} {d}"));
        list.MAX_INSTANTIATE_NUM_PER_FRAME = 3;
        list.SetData(["a", "b", "c"]);
        for (var i = 0; i < 3; i++)
        {
            // Spreads the rows 100 apart, their own height, so that the second lies at the centre
            // and no other row covers it.
            list.showingSkins[i].viewObject.RectTransform!.AnchoredPosition = new Vector2(0, 100 - i * 100);
        }
        var second = ListsBed.CentreOf(list.showingSkins[1].viewObject);

        _bed.Click(second);
        _bed.Mouse(second, true);
        // Half a second of held frames turns the press into a long press. Its release then gives
        // "release" without a second click.
        _bed.Frames(30);
        _bed.Mouse(second, false);

        Assert.Equal(["click 1 b", "press 1 b", "release 1 b"], _events);
    }

    [Fact]
    public void A_plain_skin_in_a_loop_grid_reports_the_click_of_the_cell_it_shows()
    {
        var grid = _bed.Area<RecyclingGridView>();
        var loop = new CommonLoopGrid<BaseSkin, string>(grid, go => new BaseSkin(go), (_, _) => { }, onItemClick: (i, d) => _events.Add($"click {i} {d}"));
        loop.SetData(["a", "b", "c", "d"]);
        _bed.Step();
        var cell = grid.ShownItems.Single(s => s.Index == 2);

        _bed.Click(ListsBed.CentreOf(cell.Rect.SceneObject));

        Assert.Equal(["click 2 c"], _events);
    }

    [Fact]
    public void A_skin_that_reports_from_its_own_button_is_not_also_reported_from_the_rest_of_its_item()
    {
        var container = _bed.Area<EmptyGraphic>().Transform;
        var template = ListsBed.Row(container, "template");
        var buy = SceneObject.CreateUI("Buy", template.Transform);
        buy.RectTransform!.SizeDelta = new Vector2(80, 80);
        // The button spans 110 to 190 right of the row's centre, inside the row's half width of
        // 200. It is added before the list is built, so the rows made from the template have it
        // too.
        buy.RectTransform.AnchoredPosition = new Vector2(150, 0);
        buy.AddComponent<Image>();
        buy.AddComponent<Button>();
        var list = new CommonList<BuyButtonSkin, string>(container, template, go => new BuyButtonSkin(go), (_, _) => { },
            onItemClick: (i, d) => _events.Add($"click {i} {d}"));
        list.SetData(["a"]);
        var item = list.showingSkins[0].viewObject;

        // Hits the row 150 left of its centre, well away from the button, where a plain skin's
        // item would report a click.
        _bed.Click(ListsBed.CentreOf(item) - new Vector2(150, 0));
        Assert.Empty(_events);
        _bed.Click(ListsBed.CentreOf(item.Transform.Find("Buy")!.SceneObject));
        Assert.Equal(["click 0 a"], _events);
    }

    private sealed class BuyButtonSkin : BaseSkin
    {
        /// <summary>
        /// The base constructor runs first, then the button's click is wired to BubbleClickEvt,
        /// which passes it on to the list with the item's index and data.
        /// </summary>
        public BuyButtonSkin(SceneObject go)
            : base(go) => go.Transform.Find("Buy")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(BubbleClickEvt);

        /// <summary>
        /// True tells the list that the skin reports for itself. Without it, a click on the rest of
        /// the row would be reported as well.
        /// </summary>
        protected override bool ReportsItemEvents => true;
    }
}
