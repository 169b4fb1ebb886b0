using System.Numerics;
using Engine.Core.Inputs;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Controls;
using Engine.UI.Events;
using Engine.UI.Layout;
using Engine.UI.Lists;
using Engine.UI.Texts;
using Game.BaseSystem;
using Integration.Tests.Boot;
using TestSupport;

namespace Integration.Tests.Session;

/// <summary>
/// The sample game, patched and running against the DevServer's content and game endpoints, driven by the
/// pointer from its home screen: the rank board pages in rows when a drag reaches its bottom and its search filters
/// them, the chat follows new lines only from its bottom, a long press on a bag cell shows that item in the tip, the
/// shop's tabs fill the goods list a few per frame, and buying shows floating texts.
/// </summary>
public sealed class SampleListWindowsTests : IClassFixture<SampleContentFixture>, IDisposable
{
    private const string SETTINGS_WINDOW = "GameLogic.Windows.SampleSettingsWindow";
    private const string HOME_WINDOW = "GameLogic.Windows.SampleHomeWindow";
    private readonly DevServerProcess _server;
    private readonly string? _previousAddress = Environment.GetEnvironmentVariable("GAME_SERVER_URL");
    private readonly PatchFlowRun _run;

    public SampleListWindowsTests(SampleContentFixture content)
    {
        _server = DevServerProcess.Start("--content", content.Content.CdnRoot, "--game");
        Environment.SetEnvironmentVariable("GAME_SERVER_URL", _server.BaseUrl.Replace("http://", "ws://", StringComparison.Ordinal) + "/ws");
        _run = new PatchFlowRun(content.Content, _server.BaseUrl);
        EventSystem.Install(_run.Host);
        _run.Boot();
        _run.StepUntil(() => _run.FoundUpdates == 1, "the download prompt");
        _run.PressOnlyBox();
        // The lists open over the home screen once the session has logged in.
        _run.StepUntil(() => WindowManager.GetWindow(HOME_WINDOW) is { IsPrepare: true } && _run.Log.Messages.Any(m => m.StartsWith("[GameLogic] logged in as", StringComparison.Ordinal)), "the login");
        _run.Host.RunFrames(30);
        // On a loaded machine a login attempt can time out and the next one log in while the server still closes the
        // first connection; the tests count the server's connections, so they start once only the live one is left.
        _run.StepUntil(() => _server.Status().Connections == 1, "the server holding only the logged-in connection");
    }

    [Fact]
    public void After_login_the_player_is_on_the_home_screen_with_no_dialog_over_it()
    {
        Assert.Null(WindowManager.GetWindow(SETTINGS_WINDOW));
        Assert.True(WindowManager.GetWindow(HOME_WINDOW)!.IsActive);
    }

    public void Dispose()
    {
        _run.Dispose();
        Environment.SetEnvironmentVariable("GAME_SERVER_URL", _previousAddress);
        _server.Dispose();
    }

    [Fact]
    public void The_rank_board_pages_in_the_next_rows_when_a_drag_reaches_the_bottom()
    {
        var list = Open<RecyclingListView>("BtnRank", "GameLogic.Windows.SampleRankWindow");
        _run.StepUntil(() => list.ItemCount > 0, "the first rank page");
        Assert.Equal(50, list.ItemCount);
        Assert.Equal("player-00000", Label(list.ShownItems[0].View, "Name"));

        var bounds = Bounds(list.ViewportRect);
        // The first drags, with row 0 still shown, pull to reload; a load-more is refused while such a reload is on
        // the wire, so the drags go on (real time, as the server's answers take) until one at the end is taken.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (list.ItemCount == 50 && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            Drag(bounds.Center, new Vector2(0, bounds.Height * 0.6f));
            _run.Host.RunFrames(10);
        }
        _run.StepUntil(() => list.ItemCount == 100, "the second rank page");
        Assert.Contains(list.ShownItems, s => s.Index >= 49);
    }

    [Fact]
    public void The_rank_search_shows_the_loaded_rows_whose_name_holds_what_was_typed()
    {
        var list = Open<RecyclingListView>("BtnRank", "GameLogic.Windows.SampleRankWindow");
        _run.StepUntil(() => list.ItemCount > 0, "the first rank page");
        var search = WindowManager.GetWindow("GameLogic.Windows.SampleRankWindow")!.viewObject!.GetComponentInChildren<InputField>()!;

        Click((RectTransform)search.Transform);
        Input.TypeText("player-0001");
        _run.Host.RunFrames(3);

        // Of the 50 loaded rows, player-00010 to player-00019.
        Assert.Equal(10, list.ItemCount);
        Assert.Equal("player-00010", Label(list.ShownItems[0].View, "Name"));
        search.Text = "";
        _run.Host.RunFrames(3);
        Assert.Equal(50, list.ItemCount);
    }

    [Fact]
    public void The_chat_follows_new_lines_only_while_it_shows_the_last_one()
    {
        var chat = WindowManager.GetWindow("GameLogic.Windows.SampleHomeWindow")!.viewObject!.Transform.Find("Content/Chat/Messages")!;
        var scroll = chat.SceneObject.GetComponent<ScrollRect>()!;
        var text = chat.Find("Viewport/Content/Text")!.SceneObject.GetComponent<Text>()!;
        int Lines() => text.Text.Length == 0 ? 0 : text.Text.Split('\n').Length;

        Assert.Equal(1, _server.Switch("flood?n=12"));
        _run.StepUntil(() => Lines() == 12, "twelve chat lines");
        _run.Host.RunFrames(3);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);

        // A player reading the oldest lines stays there when a line arrives.
        scroll.VerticalNormalizedPosition = 1;
        _server.Switch("flood?n=1");
        _run.StepUntil(() => Lines() == 13, "a thirteenth line");
        _run.Host.RunFrames(3);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        // Back at the bottom, the list follows again.
        scroll.VerticalNormalizedPosition = 0;
        _run.Host.RunFrames(3);
        _server.Switch("flood?n=1");
        _run.StepUntil(() => Lines() == 14, "a fourteenth line");
        _run.Host.RunFrames(3);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Pulling_the_rank_board_down_past_its_top_shows_the_reload_hint_until_released()
    {
        var list = Open<RecyclingListView>("BtnRank", "GameLogic.Windows.SampleRankWindow");
        _run.StepUntil(() => list.ItemCount > 0, "the first rank page");
        var hint = list.Transform.Parent!.Find("PullHint")!.SceneObject;
        Assert.False(hint.ActiveSelf);

        // Pulled down (screen y grows upwards) and held.
        var from = Bounds(list.ViewportRect).Center;
        for (var i = 0; i <= 8; i++)
        {
            Pointer(from - new Vector2(0, 20 * i), true);
        }
        Assert.True(hint.ActiveSelf, "no hint while pulled");
        Pointer(from - new Vector2(0, 160), false);
        _run.Host.RunFrames(2);
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void A_long_press_on_a_bag_cell_shows_that_item_in_the_tip_until_released()
    {
        var grid = Open<RecyclingGridView>("BtnBag", "GameLogic.Windows.SampleBagWindow");
        Assert.Equal(10_000, grid.ItemCount);
        var cell = grid.ShownItems[5];
        Assert.Equal("#6", Label(cell.View, "Num"));
        var tip = grid.Transform.Parent!.Find("Tip")!.SceneObject;

        var at = Bounds(cell.Rect).Center;
        Pointer(at, true);
        _run.Host.RunFrames(30);
        Assert.True(tip.ActiveSelf);
        Assert.Equal("金币 #6\n数量 36", tip.GetComponentInChildren<Text>()!.Text);
        Pointer(at, false);
        Assert.False(tip.ActiveSelf);
    }

    [Fact]
    public void The_shop_fills_each_tab_s_goods_a_few_per_frame()
    {
        var tabs = Open<TabView>("BtnShop", "GameLogic.Windows.SampleShopWindow");
        var goods = tabs.Transform.Parent!.Find("Goods/Content")!;
        int Shown() => goods.Children.Count(c => c.SceneObject.ActiveSelf);
        _run.StepUntil(() => Shown() == 28, "the first tab's 28 goods");

        Pointer(Bounds(tabs.tabItems[2].SceneObject.RectTransform!).Center, true);
        Pointer(Bounds(tabs.tabItems[2].SceneObject.RectTransform!).Center, false);
        Assert.Equal(2, tabs.selectedIndex);
        var perFrame = new List<int> { Shown() };
        for (var i = 0; i < 12; i++)
        {
            _run.Host.Step();
            perFrame.Add(Shown());
        }
        Assert.Equal(32, perFrame[^1]);
        Assert.All(perFrame.Zip(perFrame.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 3));
        Assert.True(perFrame[0] < 32, "the new tab's goods should not all appear in the click's frame");
        // Shown in data order: the first active view is the category's first good.
        Assert.Equal("药水 1级", Label(goods.Children.First(c => c.SceneObject.ActiveSelf).SceneObject, "Name"));
    }

    [Fact]
    public void A_shop_purchase_shows_a_floating_text_and_buy_5_a_burst_of_five()
    {
        using var log = new LogCapture();
        var tabs = Open<TabView>("BtnShop", "GameLogic.Windows.SampleShopWindow");
        var window = tabs.Transform.Parent!;
        var goods = window.Find("Goods/Content")!;
        _run.StepUntil(() => goods.Children.Count(c => c.SceneObject.ActiveSelf) == 28, "the first tab's goods");
        var toasts = TopUIManager.Root!.GetComponent<FloatText>()!;
        string[] Shown() => [.. log.Messages.Where(m => m.StartsWith(FloatText.LOG_PREFIX, StringComparison.Ordinal))];
        // Views in data order: the first five are the category's first five goods.
        var firstFive = goods.Children.Where(c => c.SceneObject.ActiveSelf).Take(5).Select(c => c.SceneObject).ToArray();
        var texts = firstFive.Select(g => $"[FloatText] 购买成功：{Label(g, "Name")}（{Label(g, "Price")}）").ToArray();

        Click(firstFive[0].Transform.Find("BtnBuy")!.SceneObject.RectTransform!);
        Assert.Equal([texts[0]], Shown());
        Assert.StartsWith("[FloatText] 购买成功：长剑 1级（", texts[0], StringComparison.Ordinal);
        _run.StepUntil(() => toasts.FloatingItems.Count == 1, "the purchase's floating text");

        Click(window.Find("Header/BtnBuy5")!.SceneObject.RectTransform!);
        Assert.Equal(texts, Shown().Skip(1));
        // The burst shows one after another, all five on screen before the first of them has gone.
        _run.StepUntil(() => toasts.FloatingItems.Count == 6, "the burst's five floating texts");
    }

    /// <summary>Clicks the home screen's button <paramref name="button"/> and returns the component of the window it opens.</summary>
    private T Open<T>(string button, string window) where T : Component
    {
        // The home screen's own button (the main-buttons bar has a bag button too).
        var target = SceneManager.FindAll<Button>(includeInactive: false).Single(b => b.Name == button && b.Transform.Parent?.SceneObject.Name == "Content");
        var at = Bounds(target.SceneObject.RectTransform!).Center;
        Pointer(at, true);
        Pointer(at, false);
        _run.StepUntil(() => WindowManager.GetWindow(window) is { IsPrepare: true }, window);
        _run.Host.RunFrames(30);
        return WindowManager.GetWindow(window)!.viewObject!.GetComponentInChildren<T>()!;
    }

    private static string Label(SceneObject view, string node) => view.Transform.Find(node)!.SceneObject.GetComponent<Text>()!.Text;

    private static Rect Bounds(RectTransform rect) => RectTransformUtility.ScreenBounds(rect, rect.SceneObject.GetComponentInParent<Canvas>()!.EventCamera);

    /// <summary>Presses at <paramref name="from"/>, moves by <paramref name="by"/> over eight frames and releases.</summary>
    private void Drag(Vector2 from, Vector2 by)
    {
        Pointer(from, true);
        for (var i = 1; i <= 8; i++)
        {
            Pointer(from + by * i / 8, true);
        }
        Pointer(from + by, false);
    }

    private void Click(RectTransform rect)
    {
        Pointer(Bounds(rect).Center, true);
        Pointer(Bounds(rect).Center, false);
    }

    private void Pointer(Vector2 at, bool held)
    {
        Engine.Core.Inputs.Input.SetMousePosition(at);
        Engine.Core.Inputs.Input.SetMouseButton(MouseButton.Left, held);
        _run.Host.Step();
    }
}
