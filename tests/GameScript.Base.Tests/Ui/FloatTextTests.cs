/*
 * Checks how toasts and battle notices are queued, animated, stacked, pooled and dropped on the
 * top UI root. The constructor puts that root on the fixture's UI root and waits until both view
 * templates are ready, so a test can show a text at once. Tests queue texts through the static
 * Show methods, move time with explicit steps and read FloatingItems and the item's skin. Several
 * first step 0.25 s, past the 0.2 s minimum interval, so that the next small step starts the item.
 * The last class uses a plain host, where the templates cannot load.
 */
using System.Numerics;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Scene.Animation;
using Engine.UI.Canvases;
using Engine.UI.Texts;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Ui;

/// <summary>Floating texts on the top UI root with the sample's views, stepped with a manual clock.</summary>
public sealed class FloatTextTests : IDisposable
{
    private readonly BaseLayerFixture _f = new();

    public FloatTextTests()
    {
        TopUIManager.Initialize(_f.UIRoot.Transform);
        _f.WaitFor(() => Queue.IsTemplateReady && BattleQueue.IsTemplateReady, "floating-text views");
    }

    /// <summary>
    /// Looked up again on every access, so after the root is disposed and initialised anew this
    /// gives the new root's component, not the old one.
    /// </summary>
    private static FloatText Queue => TopUIManager.Root!.GetComponent<FloatText>()!;

    private static FloatTextInBattle BattleQueue => TopUIManager.Root!.GetComponent<FloatTextInBattle>()!;

    public void Dispose()
    {
        // The top root hangs under the fixture's UI root, so it is taken down first.
        TopUIManager.Dispose();
        _f.Dispose();
    }

    [Fact]
    public void A_burst_starts_one_item_per_real_fifth_of_a_second_even_with_the_game_paused()
    {
        // A scale of 0 stops game time, so the items start only if the queue counts real time.
        Time.TimeScale = 0;
        for (var i = 0; i < 5; i++)
        {
            FloatText.Show("t" + i);
        }
        var starts = new List<float>();
        // Five starts take about 1 s, well under the 2.16 s an item lives, so the count only grows
        // here and a rise marks a start. The 120-frame cap ends the loop if items stop coming.
        for (var frame = 0; frame < 120 && starts.Count < 5; frame++)
        {
            _f.Step();
            if (Queue.FloatingItems.Count > starts.Count)
            {
                starts.Add(Time.RealtimeSinceStartup);
            }
        }

        Assert.Equal(5, starts.Count);
        // The tolerance of 1.5f / 60 is 0.025 s, one and a half frames at 60 a second, because a
        // start has to fall on a frame.
        Assert.InRange(starts[0], 0.2f, 0.2f + 1.5f / 60);
        for (var i = 1; i < 5; i++)
        {
            var gap = starts[i] - starts[i - 1];
            Assert.True(gap > FloatText.SHOW_TEXT_MIN_INTERVAL && gap < 0.2f + 1.5f / 60, $"gap {gap} before item {i}");
        }
        Assert.Equal(["t0", "t1", "t2", "t3", "t4"], Queue.FloatingItems.Select(i => Text(i).Text));
        // Later items are drawn above earlier ones.
        Assert.Equal(Queue.FloatingItems.Select(i => i.View), TopUIManager.topUIRootTf!.Children.Select(c => c.SceneObject).Where(o => o.Name.StartsWith("FloatText", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_toast_pops_rests_floats_up_60_while_fading_and_is_gone_after_2_16_seconds()
    {
        _f.Step(0.25f);
        FloatText.Show("hello", false);
        // Starts the item at age zero; the advances up to its completion add up to 2.16 s.
        _f.Step(0.01f);
        var item = Assert.Single(Queue.FloatingItems);
        var tf = item.ViewRect;
        var skin = ((FloatText.FloatingItem)item).Skin;
        Assert.True(skin.bgImage!.Enabled, "the background shows whatever isShowBg says");
        Assert.Equal(0.8f, tf.LocalScale.X, 3);

        Advance(0.12f);
        Assert.Equal(1.1f, tf.LocalScale.X, 2);
        Advance(0.04f);
        Assert.Equal(1.0f, tf.LocalScale.X, 2);
        // The age becomes 0.12 + 0.04 + 0.98 = 1.14 s, just before the float begins at 1.16 s.
        Advance(0.98f);
        Assert.Equal((0f, 1f), (tf.AnchoredPosition.Y, Text(item).Color.A));
        // At 1.66 s the one-second float is half done: about 30 of 60 units, with alpha near 0.5.
        Advance(0.52f);
        Assert.InRange(tf.AnchoredPosition.Y, 29f, 31f);
        Assert.InRange(Text(item).Color.A, 0.47f, 0.53f);
        Assert.Equal(Text(item).Color.A, skin.imageAlpha!.Color.A);
        Advance(0.49f);
        Assert.False(item.IsComplete);

        Advance(0.01f);
        Assert.True(item.IsComplete);
        Assert.Equal(FloatText.FLOAT_DISTANCE, tf.AnchoredPosition.Y, 2);
        Assert.Equal(0f, Text(item).Color.A);
        Assert.False(item.View.ActiveSelf);
        // The finished item has hidden its view already, but it leaves the list on the next step.
        _f.Step();
        Assert.Empty(Queue.FloatingItems);

        // The pooled view comes back for the next toast, reset.
        FloatText.Show("again");
        _f.Step(0.25f);
        var reused = Assert.Single(Queue.FloatingItems);
        Assert.Same(item.View, reused.View);
        Assert.True(reused.View.ActiveSelf);
        Assert.Equal((0.8f, 0f, 1f, "again"), (tf.LocalScale.X, tf.AnchoredPosition.Y, Text(reused).Color.A, Text(reused).Text));
    }

    [Fact]
    public void A_long_toast_stays_inside_its_opaque_box_and_a_newer_toast_pushes_the_resting_one_up()
    {
        _f.Step(0.25f);
        // Seven characters repeated six times make 42, cut to 40.
        var text = string.Concat(Enumerable.Repeat("购买成功：长剑", 6))[..40];
        FloatText.Show(text);
        _f.Step(0.01f);
        var first = Assert.Single(Queue.FloatingItems);
        var skin = ((FloatText.FloatingItem)first).Skin;
        Advance(0.2f);
        // The wrapped text needs more than one line; the box holds all of it, on a background nothing shows through.
        var textRect = (RectTransform)skin.contentText!.Transform;
        var needed = skin.contentText.GetPreferredSize().Y;
        Assert.True(needed > 26 * 1.2f * 1.5f, $"a 40-character toast wraps, needed {needed}");
        Assert.InRange(textRect.Size.Y, needed, first.ViewRect.Size.Y);
        Assert.Equal(1f, skin.bgImage!.Color.A);

        // A second toast while the first rests: the first moves up until the boxes are a gap apart.
        FloatText.Show("第二条");
        // The first item is about 0.2 s old, so the second can start within a frame or so, and the
        // push is over by the end of these 20 frames.
        Advance(0.2f);
        var second = Queue.FloatingItems.Last();
        Assert.NotSame(first, second);
        Assert.Equal(0f, second.ViewRect.AnchoredPosition.Y, 2);
        // Positions are taken as box centres, so half a height leads to an edge: the first box's
        // bottom must lie STACK_GAP above the second box's top.
        var firstBottom = first.ViewRect.AnchoredPosition.Y - first.ViewRect.Size.Y / 2;
        Assert.Equal(second.ViewRect.Size.Y / 2 + FloatText.STACK_GAP, firstBottom, 2);

        // The pushed toast still floats its 60 units from where it was pushed to.
        var pushed = first.ViewRect.AnchoredPosition.Y;
        // The first item reaches 0.2 + 0.2 + 1.3 = 1.7 s, which is 0.54 s into its float, so about
        // 32 of 60 units.
        Advance(1.3f);
        // About half-way through its float (it started 0.41 s before the push, the float 1.16 s after its start).
        Assert.InRange(first.ViewRect.AnchoredPosition.Y - pushed, FloatText.FLOAT_DISTANCE * 0.5f, FloatText.FLOAT_DISTANCE * 0.6f);
    }

    [Fact]
    public void A_battle_notice_sits_below_the_top_edge_plays_float_up_and_ends_after_one_second()
    {
        _f.Step(0.25f);
        FloatTextInBattle.Show(-200, "甲", "乙", isShowBg: false);
        _f.Step(0.01f);
        var item = (FloatTextInBattle.FloatingItem)Assert.Single(BattleQueue.FloatingItems);
        var tf = item.ViewRect;
        // The anchors are at the top centre, so y = -200 means 200 units under the top edge.
        Assert.Equal((new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -200)), (tf.AnchorMin, tf.AnchorMax, tf.AnchoredPosition));
        Assert.Equal(("甲", "乙", false), (item.Skin.leftPlayerText!.Text, item.Skin.rightPlayerText!.Text, item.Skin.bgImage!.ActiveSelf));
        var animator = item.View.GetComponent<Animator>()!;
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName(FloatTextInBattle.FLOAT_UP_STATE));

        // The view's clip lasts 0.8 s; the item still lasts 1 s.
        Advance(0.99f);
        Assert.False(item.IsComplete);
        Advance(0.01f);
        Assert.True(item.IsComplete);
        Assert.False(item.View.ActiveSelf);
        _f.Step();
        Assert.Empty(BattleQueue.FloatingItems);
    }

    [Fact]
    public void Disposing_the_root_drops_pending_requests_and_a_new_root_shows_requests_made_without_one()
    {
        _f.Step(0.25f);
        FloatText.Show("on screen");
        _f.Step(0.01f);
        var oldView = Assert.Single(Queue.FloatingItems).View;
        // No step follows this request and the next, so both are still pending when the root goes.
        FloatText.Show("dropped");
        FloatTextInBattle.Show(0, "a", "b");
        var oldQueue = Queue;

        TopUIManager.Dispose();
        // The request queue is static, so it can take a request while there is no root.
        FloatText.Show("waits for a root");
        // Destruction is carried out during a step, so the flags are read after it.
        _f.Step();
        Assert.True(oldQueue.IsDestroyed && oldView.IsDestroyed);
        _f.Step(1f);

        TopUIManager.Initialize(_f.UIRoot.Transform);
        Assert.NotSame(oldQueue, Queue);
        _f.WaitFor(() => Queue.IsTemplateReady && BattleQueue.IsTemplateReady, "floating-text views of the new root");
        _f.Frames(30);
        var shown = Assert.Single(Queue.FloatingItems);
        Assert.Equal("waits for a root", Text(shown).Text);
        Assert.Same(TopUIManager.topUIRootTf, shown.View.Transform.Parent);
        Assert.Empty(BattleQueue.FloatingItems);
    }

    [Fact]
    public void A_pooled_view_destroyed_by_someone_else_is_replaced_by_a_new_one()
    {
        _f.Step(0.25f);
        FloatText.Show("first");
        _f.Step(0.01f);
        var first = Assert.Single(Queue.FloatingItems);
        // One step longer than the 2.16 s lifetime completes the item; its view object would then
        // be reused.
        _f.Step(2.2f);
        Assert.True(first.IsComplete);
        SceneObject.Destroy(first.View);
        // Lets the destruction take effect, so the next toast meets a pooled view that is already
        // gone.
        _f.Step();

        FloatText.Show("second");
        _f.Step(0.25f);
        var second = Assert.Single(Queue.FloatingItems);
        Assert.NotSame(first.View, second.View);
        Assert.True(second.View.ActiveSelf);
        Assert.Equal("second", Text(second).Text);
    }

    [Fact]
    public void Requests_made_before_the_view_has_loaded_wait_for_it()
    {
        // The constructor's root has its views already, so a new root is needed to have a load to
        // hold back. The gate must be in place before Initialize starts that load.
        TopUIManager.Dispose();
        _f.Step(1f);
        // The view's file is read on a worker thread; the gate holds that read until the test lets it go.
        using var gate = new FileGate(_f.ContentFile("Views", "FloatText.view.json"));
        TopUIManager.Initialize(_f.UIRoot.Transform);
        FloatText.Show("early");
        // These steps add up to 2.5 s, longer than a toast lives, so waiting must not use up the
        // request.
        for (var i = 0; i < 5; i++)
        {
            _f.Step(0.5f);
        }
        Assert.False(Queue.IsTemplateReady);
        Assert.Empty(Queue.FloatingItems);

        gate.Open();
        _f.WaitFor(() => Queue.FloatingItems.Count == 1, "the early request");
        Assert.Equal("early", Text(Queue.FloatingItems.First()).Text);
    }

    /// <summary>Frames of 10 ms, as a running game would step them.</summary>
    private void Advance(float seconds)
    {
        // Rounded because the float quotient can land just under a whole number, and a bare cast
        // would then lose a step: 0.98 s must give 98 steps.
        for (var i = 0; i < (int)MathF.Round(seconds / 0.01f); i++)
        {
            _f.Step(0.01f);
        }
    }

    /// <summary>
    /// Works for FloatText items; a battle notice has another item type, and the cast would throw.
    /// </summary>
    private static TextGraphic Text(FloatingItemBase item) => ((FloatText.FloatingItem)item).Skin.contentText!;
}

/// <summary>A top UI root on a host without an asset system: nothing crashes and nothing is lost.</summary>
public sealed class FloatTextWithoutAssetsTests
{
    [Fact]
    public void Without_an_asset_system_requests_stay_queued_and_the_reason_is_logged()
    {
        using var host = new GameHost();
        // Capture begins before the root is initialised, so the load error is caught whenever it
        // comes.
        using var log = new LogCapture();
        var uiRoot = SceneObject.CreateUI("UIRoot");
        uiRoot.AddComponent<Canvas>();
        TopUIManager.Initialize(uiRoot.Transform);
        FloatText.Show("kept");
        host.RunFrames(30);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("\"FloatText\" cannot be loaded", StringComparison.Ordinal));
        Assert.Contains(FloatText.LOG_PREFIX + "kept", log.Messages);
        Assert.Equal(["kept"], FloatText._toShowQueue.Select(r => r.showText));
        // The queue is static, so emptying it on Dispose keeps this text from reaching a later
        // root.
        TopUIManager.Dispose();
        Assert.Empty(FloatText._toShowQueue);
    }
}
