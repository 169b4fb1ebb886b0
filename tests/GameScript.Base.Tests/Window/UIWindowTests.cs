/*
 * Checks the life of a single window: hook order, depth, visibility, animation ends, close, user
 * data, listeners and destruction. Tests open windows through WindowFixture, usually clear the
 * shared call list, perform one step and compare what was recorded. Animation cases step exactly
 * the clip length first and a little more afterwards, because an end callback fires only once the
 * time has gone past the length. Tests that need sub-windows build the instance themselves and put
 * it in the manager's cache with Prime, so that the next open hands it back.
 */
using Engine.UI.Events;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Window;

public sealed class UIWindowTests : IDisposable
{
    private readonly WindowFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void First_open_runs_the_hooks_in_order()
    {
        // Cleared before the sub-windows are built and added, so the exact list below also shows
        // that neither adding them nor opening the window runs their OnCreate.
        WindowFixture.Calls.Clear();
        var window = new WinA();
        window.AddUISubBaseWindow(new RecordingSubWindow("S1"));
        var s2 = new RecordingSubWindow("S2");
        s2.AddUISubBaseWindow(new RecordingSubWindow("S2a"));
        window.AddUISubBaseWindow(s2);
        // Without this the open would create its own WinA, which has no sub-windows.
        Prime(window);

        _f.Open<WinA>("OpenOnly", "first");

        // Sub-windows refresh after their owner and depth first: S2 comes before its child S2a,
        // and all of them before OnShow.
        Assert.Equal(
        [
            "WinA.OnCreate", "WinA.OnRefresh first", "S1.OnRefresh", "S2.OnRefresh", "S2a.OnRefresh", "WinA.OnShow", "WinA.OnFocusChange True",
        ], WindowFixture.Calls);
        WindowFixture.Calls.Clear();
        _f.Step(WindowFixture.ANIM_LENGTH);
        // WinA has no entry here because RecordingWindow counts its updates instead of listing
        // them.
        Assert.Equal(["S1.OnUpdate", "S2.OnUpdate", "S2a.OnUpdate"], WindowFixture.Calls.Where(c => c.EndsWith("OnUpdate")));
        _f.Step(0.01f);
        Assert.Contains("WinA.OnCreateAnimEnd", WindowFixture.Calls);
    }

    [Fact]
    public void Brand_new_window_gets_OnCreate_before_OnRefresh_and_no_OnSortDepth()
    {
        var a = _f.Open<WinA>("Plain");
        Assert.Equal(["WinA.OnCreate", "WinA.OnRefresh -", "WinA.OnShow", "WinA.OnFocusChange True"], WindowFixture.Calls);
        // The window does get depth 100, its layer value, but this first assignment raises no
        // OnSortDepth.
        Assert.Equal(0, a.SortDepthCount);
        Assert.True(a.IsPrepare);
        Assert.Equal(100, a.Depth);
    }

    [Fact]
    public void Template_already_on_the_show_layer_gets_no_OnShow()
    {
        // The Shown view is written with layer 5 while the fixture's other views use layer 2; with
        // no layer change to make, the hook stays silent.
        _f.Open<WinA>("Shown");
        Assert.DoesNotContain("WinA.OnShow", WindowFixture.Calls);
    }

    [Fact]
    public void Depth_gives_nested_canvases_steps_of_five_and_ignores_the_current_value()
    {
        var a = _f.Open<WinA>("Nested");
        a.Depth = 200;
        // The order is root, A, A1, B, so the step follows the hierarchy walk and not the nesting
        // level: 200, 205, 210, 215.
        Assert.Equal([200, 205, 210, 215], a.Canvases.Select(c => c.SortingOrder));
        Assert.Equal(1, a.SortDepthCount);

        // A value set by hand survives because assigning the depth the window already has does no
        // work. Code that changes a canvas's order must therefore not count on the same depth to
        // restore it.
        a.Canvases[2].SortingOrder = 7;
        a.Depth = 200;
        Assert.Equal(7, a.Canvases[2].SortingOrder);
        Assert.Equal(1, a.SortDepthCount);
    }

    [Fact]
    public void Visible_moves_canvases_between_render_layers_and_switches_every_receiver()
    {
        var a = _f.Open<WinA>("Nested");
        var receivers = a.viewObject!.GetComponentsInChildren<PointerInputReceiver>(true);
        WindowFixture.Calls.Clear();

        // The window is already visible after opening, so this assignment must raise no hook.
        a.Visible = true;
        Assert.Empty(WindowFixture.Calls);

        a.Visible = false;
        Assert.All(a.Canvases, c => Assert.Equal(UIWindow.WINDOW_HIDE_LAYER, c.SceneObject.Layer));
        Assert.All(receivers, r => Assert.False(r.Enabled));
        Assert.Equal(["WinA.OnHide"], WindowFixture.Calls);

        // Re-enabling one receiver by hand shows that a second Visible = false returns early; a
        // repeated pass would switch it off again.
        receivers[1].Enabled = true;
        a.Visible = false;
        Assert.True(receivers[1].Enabled);

        a.Visible = true;
        Assert.All(receivers, r => Assert.True(r.Enabled));
        Assert.Equal(["WinA.OnHide", "WinA.OnShow"], WindowFixture.Calls);
    }

    [Fact]
    public void Panel_without_a_root_receiver_keeps_its_nested_receivers()
    {
        // Receivers are switched only when the root has one. Here the inner receiver stays enabled
        // although its canvas still moves to the hide layer.
        var a = _f.Open<WinA>("NoRootReceiver");
        var inner = a.viewObject!.GetComponentsInChildren<PointerInputReceiver>(true).Single();
        a.Visible = false;
        Assert.True(inner.Enabled);
        Assert.Equal(UIWindow.WINDOW_HIDE_LAYER, a.Canvases[1].SceneObject.Layer);
    }

    [Fact]
    public void Close_without_a_close_clip_finishes_within_the_call()
    {
        // OpenOnly has an animator with an open clip but no close clip, so there is nothing to
        // wait for and the window leaves the stack before CloseWindow returns.
        var a = _f.Open<WinA>("OpenOnly");
        WindowFixture.Calls.Clear();
        WindowManager.CloseWindow<WinA>();
        Assert.False(WindowManager.HasWindow<WinA>());
        Assert.False(a.IsActive);
        Assert.False(a.viewObject!.ActiveSelf);
        Assert.Contains("WinA.OnClose", WindowFixture.Calls);
    }

    [Fact]
    public void Close_with_a_close_clip_finishes_on_the_first_update_past_its_length()
    {
        var a = _f.Open<WinA>("Anim");
        // Runs past the open animation first, so that only the close clip is being timed.
        _f.Step(1);
        WindowManager.CloseWindow<WinA>();
        // While the close clip plays the window stays in the stack and is only marked as closing.
        Assert.True(WindowManager.HasWindow<WinA>());
        Assert.True(a.IsClose);

        // At exactly 0.5 seconds the window is still there; the next 0.01 takes it past the length
        // and ends the close.
        _f.Step(WindowFixture.ANIM_LENGTH);
        Assert.True(WindowManager.HasWindow<WinA>());
        _f.Step(0.01f);
        Assert.False(WindowManager.HasWindow<WinA>());
        Assert.Contains("WinA.OnClose", WindowFixture.Calls);
    }

    [Fact]
    public void No_open_clip_means_no_OnCreateAnimEnd()
    {
        // This view has a clip named tanchuang_open_x, so the test also shows that the open clip
        // is matched by its whole name and not by a prefix. Ten frames of 0.2 seconds run four
        // times the clip length.
        _f.Open<WinA>("OtherClips");
        _f.Host.RunFrames(10, 0.2f);
        Assert.DoesNotContain("WinA.OnCreateAnimEnd", WindowFixture.Calls);
    }

    [Fact]
    public void TryInvoke_on_a_prepared_window_calls_at_once_and_keeps_the_stored_callback()
    {
        var a = _f.Open<WinA>("Plain");
        var called = 0;
        a.TryInvoke(_ => called++, ["x"]);
        Assert.Equal(1, called);
        Assert.Equal("x", a.UserData);
        WindowFixture.Calls.Clear();
        // The stored callback is still the manager's prepare steps: a reopen through the load path runs them.
        a.InternalLoad("Plain", a2 => called += 10, []);
        // 1 from TryInvoke plus 10 from the callback given to InternalLoad. A result of 12 would
        // mean that the TryInvoke callback had been stored and run again.
        Assert.Equal(11, called);
    }

    [Fact]
    public void Close_requested_while_loading_calls_nothing_and_stays_marked()
    {
        WindowManager.OpenWindowAsync<WinA>("Plain");
        var a = _f.Get<WinA>();
        Assert.False(a.IsLoadDone);
        var called = false;
        // With the load still running the finish callback is not called; only the IsClose mark
        // records the request.
        a.InternalDestroy(true, () => called = true);
        Assert.False(called);
        Assert.True(a.IsClose);
    }

    [Fact]
    public void UserData_of_an_empty_array_is_none()
    {
        var a = _f.Open<WinA>("Plain");
        // UserData gives the first element, so an empty array reads as null while UserDatas
        // remains an empty array.
        Assert.Null(a.UserData);
        Assert.Empty(a.UserDatas!);
    }

    [Fact]
    public void End_time_of_zero_with_an_unknown_clip_uses_the_first_clip_and_missing_controller_is_logged()
    {
        var a = _f.Open<WinA>("OtherClips");
        var fired = 0;
        // The clip name is unknown, so the length comes from the view's first clip, 0.5 seconds:
        // nothing fires at 0.5 and one call comes at 0.51.
        a.AnimPlay(a.animator!, "idle", "nosuchclip", null, () => fired++, 0, 0, 0);
        _f.Step(WindowFixture.ANIM_LENGTH);
        Assert.Equal(0, fired);
        _f.Step(0.01f);
        Assert.Equal(1, fired);

        using var log = new LogCapture();
        var b = _f.Open<WinB>("NoController");
        var firedB = 0;
        // The NoController view has an animator without a controller, so no length can be found.
        // That is logged, and the callback still fires on the next frame instead of being lost.
        b.AnimPlay(b.animator!, "x", null, null, () => firedB++, 0, 0, -1);
        Assert.Contains(log.Messages, m => m.StartsWith("播放动画：NoController", StringComparison.Ordinal) && m.Contains(",获取不到时长："));
        _f.Step(0.001f);
        Assert.Equal(1, firedB);
    }

    [Fact]
    public void The_listener_group_hears_while_open_is_muted_while_closed_and_emptied_when_destroyed()
    {
        var w = _f.Open<ListeningWin>("Plain");
        Engine.Framework.Events.EventBus.SendMessage(new WindowPing());
        Assert.Equal(1, w.Heard);

        WindowManager.CloseWindow<ListeningWin>();
        Engine.Framework.Events.EventBus.SendMessage(new WindowPing());
        Assert.Equal(1, w.Heard);
        // Closing takes the listener off the bus although the window itself lives on in the cache.
        Assert.Equal(0, Engine.Framework.Events.EventBus.ListenerCount<WindowPing>());

        // Reopened from the cache: the same registration is heard again, not a second one.
        Assert.Same(w, _f.Open<ListeningWin>("Plain"));
        Engine.Framework.Events.EventBus.SendMessage(new WindowPing());
        Assert.Equal(2, w.Heard);

        WindowManager.CloseWindow<ListeningWin>();
        WindowManager.ClearAllCaches();
        Assert.Equal(0, Engine.Framework.Events.EventBus.ListenerCount<WindowPing>());
        var fresh = _f.Open<ListeningWin>("Plain");
        Engine.Framework.Events.EventBus.SendMessage(new WindowPing());
        // The destroyed window keeps its count of 2, and only the newly created one hears the
        // third message.
        Assert.Equal((2, 1), (w.Heard, fresh.Heard));
    }

    [Fact]
    public void Top_window_loading_and_open_state_answer_from_the_stack()
    {
        Assert.Equal("", WindowManager.GetTopWindow());
        _f.Open<WinA>("Plain");
        var opening = WindowManager.OpenWindowAsync<WinB>("Nested");
        // WinB is in the stack from the moment it is requested, so the manager reports loading
        // before the view arrives.
        Assert.True(WindowManager.IsAnyLoading());
        _f.WaitFor(() => opening.IsDone, "open of WinB");

        Assert.False(WindowManager.IsAnyLoading());
        Assert.Equal(typeof(WinB).FullName, WindowManager.GetTopWindow());
        Assert.True(WindowManager.GetOpenStateByWindowName(typeof(WinA).FullName!));
        Assert.False(WindowManager.GetOpenStateByWindowName(typeof(WinC).FullName!));

        WindowManager.CloseWindow<WinB>();
        Assert.Equal(typeof(WinA).FullName, WindowManager.GetTopWindow());
        Assert.False(WindowManager.GetOpenStateByWindowName(typeof(WinB).FullName!));
    }

    [Fact]
    public void ForceDestroy_tells_the_window_and_its_sub_windows_and_releases_the_view()
    {
        var a = new WinA();
        a.AddUISubBaseWindow(new RecordingSubWindow("S1"));
        Prime(a);
        _f.Open<WinA>("Plain");
        WindowManager.CloseWindow<WinA>();
        // Handle and view are taken now because destruction clears the window's own references,
        // and the asserts below still need them.
        var handle = a.Handle!;
        var panel = a.viewObject!;
        WindowFixture.Calls.Clear();

        WindowManager.ClearAllCaches();

        // The OnClose from CloseWindow was cleared above, so this one comes from the destruction
        // itself. Each hook reaches the window before its sub-window, and OnClose comes before
        // OnDestroy.
        Assert.Equal(["WinA.OnClose", "S1.OnClose", "WinA.OnDestroy", "S1.OnDestroy"], WindowFixture.Calls);
        Assert.False(handle.IsValid);
        Assert.Null(a.Handle);
        // The view is checked for destruction only after a frame has run.
        _f.Step();
        Assert.True(panel.IsDestroyed);
    }

    /// <summary>Makes <paramref name="window"/> the instance the manager hands out next for its class, as a cached window would be.</summary>
    private static void Prime(UIWindow window)
    {
        // The class must carry a WindowAttribute; without one this is null and the next statement
        // fails.
        var attribute = (WindowAttribute)Attribute.GetCustomAttribute(window.GetType(), typeof(WindowAttribute))!;
        // The name has to be the full type name, since the manager looks windows up by it; under
        // another name the open would not find this instance.
        window.Init(window.GetType().FullName!, attribute.WindowLayer, attribute.FullScreen, attribute.UIMainButtonsShow,
            attribute.PreserveInMemory, attribute.IsMainButtons, attribute.IsHomeFace);
        WindowManager.Recycle(window);
    }
}
