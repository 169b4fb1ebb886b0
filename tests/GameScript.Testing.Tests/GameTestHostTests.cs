/*
 * Exercises the test host itself: simulated taps and drags, waits with a timeout, the captured log
 * and the manual clock. Input tests build or open UI under the host's desktop, act through a node
 * path, then read the callbacks or positions that result. The other tests check the host's
 * boundaries, namely that disposing it restores the log sinks and that a new host does not see the
 * windows of the previous one.
 */
using System.Numerics;
using Engine.Core.Diagnostics;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Controls;
using Engine.UI.Graphics;
using Game.BaseSystem;

namespace GameScript.Testing.Tests;

public sealed class GameTestHostTests
{
    [Fact]
    public void Taps_go_through_the_event_system_and_a_covered_or_missing_node_is_refused_by_name()
    {
        using var game = SampleContent.Host();
        var answers = new List<string>();
        ConfirmWindow.Show(() => answers.Add("ok"), "确定要退出吗？", "退出", onCancel: () => answers.Add("cancel"), cancelStr: "取消");
        game.WaitForWindow<ConfirmWindow>();
        game.WaitForText("确定要退出吗？");

        // The cover must win the hit test: it stretches over the whole desktop, sorts at 30000
        // through its own canvas, and has an image and an input receiver to take the tap.
        var covered = SceneObject.CreateUI("Cover", game.Desktop!.Transform);
        covered.Layer = UIWindow.WINDOW_SHOW_LAYER;
        covered.RectTransform!.StretchToParent();
        covered.AddComponent<Canvas>().SortingOrder = 30000;
        covered.GetComponent<Canvas>()!.OverrideSorting = true;
        covered.AddComponent<Image>();
        covered.AddComponent<Engine.UI.Events.PointerInputReceiver>();
        // The tap throws instead of reaching the button, and the message gives the path of the
        // node that was hit.
        var refused = Assert.Throws<InvalidOperationException>(() => game.Tap("panel/btnOk"));
        Assert.Contains("lands on UIRoot/Desktop/Cover", refused.Message, StringComparison.Ordinal);
        SceneObject.Destroy(covered);
        game.Step();

        game.Tap("panel/btnCancelGo/btnCancel");

        // A single "cancel" also proves that the refused tap on btnOk never ran its callback.
        Assert.Equal(["cancel"], answers);
        // Gives the closing dialog a second of game time, after which its button is missing and a
        // tap must throw again.
        game.Seconds(1);
        Assert.Throws<InvalidOperationException>(() => game.Tap("panel/btnOk"));
        Assert.Null(ScreenNodes.Find("UIConfirm/panel"));
    }

    [Fact]
    public void A_drag_moves_a_finger_across_frames_and_the_event_system_drags_what_it_pressed()
    {
        using var game = new GameTestHost();
        var area = SceneObject.CreateUI("Area", game.Desktop!.Transform);
        area.Layer = UIWindow.WINDOW_SHOW_LAYER;
        area.RectTransform!.SizeDelta = new Vector2(400, 400);
        area.AddComponent<Canvas>();
        area.AddComponent<Engine.UI.Events.PointerInputReceiver>();
        area.AddComponent<Image>();
        var scroll = area.AddComponent<ScrollRect>();
        var content = SceneObject.CreateUI("Content", area.Transform);
        // The content is 2000 high in a 400 viewport, so 1600 can scroll and a drag of 150 does
        // not reach the end.
        content.RectTransform!.SizeDelta = new Vector2(400, 2000);
        scroll.Content = content.RectTransform;
        scroll.Viewport = area.RectTransform;
        scroll.Horizontal = false;
        // Without inertia the content does not coast on after the finger lifts, so the position
        // read below comes from the drag alone.
        scroll.Inertia = false;
        game.Step();
        var before = content.RectTransform.AnchoredPosition.Y;

        game.Drag("Desktop/Area", new Vector2(0, 150));

        Assert.True(content.RectTransform.AnchoredPosition.Y > before + 50, $"content moved from {before} to {content.RectTransform.AnchoredPosition.Y}");
    }

    [Fact]
    public void A_wait_that_never_ends_names_what_it_waited_for_and_the_log_is_the_hosts_own()
    {
        // Copied to an array so that the later comparison uses the sinks as they were before the
        // host existed.
        var before = Log.Sinks.ToArray();
        using (var game = new GameTestHost(new GameTestOptions { CreateDesktop = false, WaitTimeout = TimeSpan.FromMilliseconds(50) }))
        {
            GameLogger.Warning("a line of this test");

            var timeout = Assert.Throws<TimeoutException>(() => game.WaitFor(() => false, "the moon"));

            // The 50 ms limit is 0.05 s, which the message shows rounded to one decimal as 0.1.
            Assert.Equal("Timed out after 0.1 s waiting for the moon.", timeout.Message);
            Assert.True(game.Logged("a line of this test"));
            Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Null(game.Desktop);
        }
        Assert.Equal(before, Log.Sinks);
    }

    [Fact]
    public void Each_host_starts_with_fresh_windows_and_frames_move_the_manual_clock_only()
    {
        using (var first = SampleContent.Host())
        {
            first.OpenWindow<ConfirmWindow>("UIConfirm");
            Assert.NotNull(WindowManager.GetWindow<ConfirmWindow>());
        }
        using var second = SampleContent.Host();
        Assert.Null(WindowManager.GetWindow<ConfirmWindow>());

        var start = second.Clock.Now;
        second.Frames(3);
        second.Seconds(0.5f, 0.1f);
        // Three frames plus half a second are the whole advance. Real time spent opening windows
        // or waiting must not show up in the clock, compared here to five decimals.
        Assert.Equal(start + 3 * GameTestHost.FRAME + 0.5, second.Clock.Now, 5);

        var failed = Assert.Throws<InvalidOperationException>(() => second.OpenWindow<ConfirmWindow>("NoSuchView"));
        Assert.Contains("NoSuchView", failed.Message, StringComparison.Ordinal);
    }
}
