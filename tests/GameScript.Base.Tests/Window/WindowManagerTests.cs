/*
 * Checks the window manager's stack: where a window is inserted, how depths are numbered, which
 * windows are visible or focused, and how opening, closing and loading interact. The stack runs
 * from bottom to top and is grouped by layer, and most tests open a few windows and compare the
 * short names in that order. The main buttons window follows the topmost window that wants it, and
 * the waiting window is kept outside the stack. Several tests act while a load or a close
 * animation is still running, because both can outlast the call that started them.
 */
using Game.BaseSystem;

namespace GameScript.Base.Tests.Window;

public sealed class WindowManagerTests : IDisposable
{
    private readonly WindowFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Existing layers, new layer, expected index. An equal layer goes above its peers (100 gives
    /// 2), a layer between goes below the next higher one (200 also gives 2), the lowest goes to 0
    /// and the highest to the end.
    /// </summary>
    public static TheoryData<int[], int, int> InsertionCases => new()
    {
        { [100, 100, 15000], 100, 2 },
        { [100, 100, 15000], 200, 2 },
        { [100, 100, 15000], 50, 0 },
        { [100, 100, 15000], 30000, 3 },
        { [], 100, 0 },
    };

    [Theory]
    [MemberData(nameof(InsertionCases))]
    public void Push_keeps_layers_grouped(int[] layers, int layer, int expectedIndex)
    {
        // The layers must be listed in ascending order, so that each existing window lands at its
        // own index before the new one is pushed.
        for (var i = 0; i < layers.Length; i++)
        {
            WindowManager.Push(Bare("W" + i, layers[i]));
        }
        WindowManager.Push(Bare("New", layer));
        var infos = new List<WindowManager.WindowInfo>();
        WindowManager.GetWindowInfos(infos);
        Assert.Equal(expectedIndex, infos.FindIndex(i => i.WindowName == "New"));
    }

    [Fact]
    public void Push_of_a_name_in_the_stack_is_an_error()
    {
        WindowManager.Push(Bare("Same", 100));
        // The name is the identity in the stack: these are two separate instances, and the second
        // is still refused.
        var e = Assert.Throws<InvalidOperationException>(() => WindowManager.Push(Bare("Same", 100)));
        Assert.Equal("Window Same is exist.", e.Message);
    }

    [Fact]
    public void Sorting_orders_step_by_100_and_resort_after_a_close()
    {
        var a = _f.Open<WinA>("Nested");
        var b = _f.Open<WinB>("Plain");
        var c = _f.Open<WinC>("Plain");
        // The first window takes the layer value 100 and each further one in the layer adds 100.
        Assert.Equal([100, 200, 300], new[] { a.Depth, b.Depth, c.Depth });
        // Nested canvases step by 5 inside the window's range of 100, so these four stay well
        // below the next window at 200.
        Assert.Equal([100, 105, 110, 115], a.Canvases.Select(x => x.SortingOrder));

        WindowManager.CloseWindow<WinB>();
        // WinC moves down from 300 to 200, so depths stay without gaps after a close in the
        // middle.
        Assert.Equal([100, 200], new[] { a.Depth, c.Depth });
        Assert.Equal(["WinA", "WinC"], WindowFixture.StackNames());
    }

    [Fact]
    public void Prepared_full_screen_window_hides_the_ones_below_but_a_loading_one_does_not()
    {
        // C comes from the cache, so its prepare steps (and the visibility pass) run within its open.
        _f.Open<WinC>("Plain");
        WindowManager.CloseWindow<WinC>();
        var a = _f.Open<WinA>("Plain");
        WindowManager.OpenWindowAsync<FullWin>("Nested");
        var full = _f.Get<FullWin>();
        WindowManager.OpenWindowAsync<WinC>("Plain");
        var c = _f.Get<WinC>();
        // WinC's visibility pass has run while FullWin below it is still loading, so WinA must
        // stay visible: hiding it now would leave nothing behind the unfinished window.
        Assert.True(c.IsPrepare);
        Assert.False(full.IsPrepare);
        Assert.True(c.Visible);
        Assert.True(a.Visible);

        _f.WaitFor(() => full.IsPrepare, "full-screen load");
        Assert.Equal(["WinA", "FullWin", "WinC"], WindowFixture.StackNames());
        // Once FullWin is prepared it hides only what lies below it; WinC is above and is not
        // affected.
        Assert.True(c.Visible);
        Assert.True(full.Visible);
        Assert.False(a.Visible);
    }

    [Fact]
    public void Typed_lookup_gives_the_open_window_of_a_class_and_nothing_once_it_closed()
    {
        var a = _f.Open<WinA>("Plain");

        Assert.Same(a, WindowManager.GetWindow<WinA>());
        Assert.Null(WindowManager.GetWindow<WinB>());
        WindowManager.CloseWindow<WinA>();
        // The closed instance still exists in the cache, but the lookup answers from the stack.
        Assert.Null(WindowManager.GetWindow<WinA>());
    }

    [Fact]
    public void Reopen_moves_to_the_top_of_its_layer_and_refreshes_without_OnCreate()
    {
        var a = _f.Open<WinA>("OpenOnly", "one");
        _f.Open<WinB>("Plain");
        _f.Open<DialogWin>("Plain");
        // Lets the first open animation end before the list is cleared, so the OnCreateAnimEnd
        // found below belongs to the reopen.
        _f.Step(1);
        WindowFixture.Calls.Clear();

        // The view is already loaded, so the location is not used and need not exist.
        _f.Open<WinA>("ignored-location", "two");

        // WinA rises above WinB but stays below DialogWin, whose layer is 20000. Its depth changes
        // from 100 to 200, which is why OnSortDepth is raised.
        Assert.Equal(["WinB", "WinA", "DialogWin"], WindowFixture.StackNames());
        Assert.Equal(1, a.CreateCount);
        Assert.Contains("WinA.OnRefresh two", WindowFixture.Calls);
        Assert.Contains("WinA.OnSortDepth 200", WindowFixture.Calls);
        _f.Step(WindowFixture.ANIM_LENGTH + 0.01f);
        Assert.Contains("WinA.OnCreateAnimEnd", WindowFixture.Calls);
    }

    [Fact]
    public void Window_closed_while_loading_prepares_once_and_then_closes()
    {
        WindowManager.OpenWindowAsync<WinA>("Plain");
        // The close cannot finish without a view, so the window stays in the stack marked as
        // closing until the load ends.
        WindowManager.CloseWindow<WinA>();
        var a = _f.Get<WinA>();
        Assert.True(a.IsClose);
        _f.WaitFor(() => !WindowManager.HasWindow<WinA>(), "close after load");
        // The window still goes through its prepare steps, with a single refresh, before it
        // closes.
        Assert.Equal(1, WindowFixture.Calls.Count(c => c.StartsWith("WinA.OnRefresh", StringComparison.Ordinal)));
        Assert.Contains("WinA.OnClose", WindowFixture.Calls);
    }

    [Fact]
    public void Empty_queries_give_empty_answers()
    {
        Assert.Equal("", WindowManager.GetTopWindow());
        Assert.Equal("", WindowManager.GetTopWindowName(100));
        Assert.Null(WindowManager.GetTopWindow(100));
        Assert.Null(WindowManager.GetTopWindowExceptCustom());
        Assert.False(WindowManager.GetOpenStateByWindowName("x"));
        Assert.False(WindowManager.IsAnyLoading());
        // A null list is accepted, and the test passes if nothing is thrown.
        WindowManager.GetWindowInfos(null);
    }

    [Fact]
    public void Main_buttons_sit_above_the_topmost_window_that_wants_them_across_layers_or_close()
    {
        _f.Open<HomeWin>("Plain");
        var buttons = _f.Open<MainButtonsWin>("Anim");
        _f.Open<WinA>("Plain");
        // WinA opened later but does not want the buttons, so they stay directly above HomeWin and
        // below WinA.
        Assert.Equal(["HomeWin", "MainButtonsWin", "WinA"], WindowFixture.StackNames());

        _f.Open<WantsButtonsHigh>("Plain");
        // The buttons follow the topmost window that wants them out of their own layer 100 to just
        // above layer 15000.
        Assert.Equal(["HomeWin", "WinA", "WantsButtonsHigh", "MainButtonsWin"], WindowFixture.StackNames());

        WindowManager.CloseWindow<WantsButtonsHigh>();
        // With that window gone HomeWin is the topmost one that wants them, so they return to its
        // side.
        Assert.Equal(["HomeWin", "MainButtonsWin", "WinA"], WindowFixture.StackNames());

        // Nothing wants them any more: they leave the stack and their close animation still runs to its end.
        WindowManager.CloseWindow<HomeWin>();
        Assert.Equal(["WinA"], WindowFixture.StackNames());
        Assert.True(buttons.IsActive);
        _f.Step(WindowFixture.ANIM_LENGTH + 0.01f);
        Assert.False(buttons.IsActive);
        Assert.Contains("MainButtonsWin.OnClose", WindowFixture.Calls);

        _f.Open<HomeWin>("Plain");
        // The detached close ended in the cache, so the reopen gets the same instance.
        Assert.Same(buttons, _f.Open<MainButtonsWin>("Anim"));
    }

    [Fact]
    public void Reopening_main_buttons_during_their_detached_close_reuses_the_instance()
    {
        _f.Open<HomeWin>("Plain");
        var buttons = _f.Open<MainButtonsWin>("Anim");
        WindowManager.CloseWindow<HomeWin>();
        // The buttons have left the stack, but their close clip is still running.
        Assert.True(buttons.IsClosePending);
        _f.Open<HomeWin>("Plain");
        Assert.Same(buttons, _f.Open<MainButtonsWin>("Anim"));
        Assert.Equal(["HomeWin", "MainButtonsWin"], WindowFixture.StackNames());
        // One second is longer than the 0.5 second clip, so a close that had not been cancelled
        // would take the buttons away here.
        _f.Step(1);
        Assert.Equal(["HomeWin", "MainButtonsWin"], WindowFixture.StackNames());
    }

    [Fact]
    public void Main_buttons_still_loading_when_the_last_window_that_wants_them_closes_end_cached_and_hidden()
    {
        _f.Open<HomeWin>("Plain");
        WindowManager.OpenWindowAsync<MainButtonsWin>("Nested");
        var buttons = _f.Get<MainButtonsWin>();
        Assert.False(buttons.IsLoadDone);

        // Removes the only window that wants the buttons while their load is still running.
        WindowManager.CloseWindow<HomeWin>();
        _f.WaitFor(() => buttons.IsLoadDone, "main-buttons load");
        _f.Step();

        Assert.Empty(WindowFixture.StackNames());
        Assert.False(buttons.viewObject!.ActiveSelf);
        // Preparation ended without creating the window, so not even OnCreate was recorded.
        Assert.DoesNotContain(WindowFixture.Calls, c => c.StartsWith("MainButtonsWin.", StringComparison.Ordinal));

        _f.Open<HomeWin>("Plain");
        Assert.Same(buttons, _f.Open<MainButtonsWin>("Nested"));
        Assert.Equal(["HomeWin", "MainButtonsWin"], WindowFixture.StackNames());
        Assert.True(buttons.viewObject.ActiveSelf);
        // The skipped OnCreate runs at this open, once, although the view was loaded long before.
        Assert.Equal(1, buttons.CreateCount);
    }

    [Fact]
    public void Main_buttons_that_nothing_wants_at_their_prepare_get_no_hook_until_created()
    {
        // No window that wants the buttons is open, so the operation completes but the window ends
        // up hidden and outside the stack.
        var op = WindowManager.OpenWindowAsync<MainButtonsWin>("Plain");
        var buttons = _f.Get<MainButtonsWin>();
        _f.WaitFor(() => op.IsDone, "main-buttons open");

        // Keeps the view, because the check after the cache is cleared needs it.
        var view = buttons.viewObject!;
        Assert.Empty(WindowFixture.StackNames());
        Assert.False(view.ActiveSelf);
        Assert.DoesNotContain(WindowFixture.Calls, c => c.StartsWith("MainButtonsWin.", StringComparison.Ordinal));

        // Dropped from the cache before it was ever created: still no hook.
        WindowManager.ClearAllCaches();
        _f.Step();
        Assert.True(view.IsDestroyed);
        Assert.DoesNotContain(WindowFixture.Calls, c => c.StartsWith("MainButtonsWin.", StringComparison.Ordinal));
    }

    [Fact]
    public void Waiting_window_stays_for_the_window_it_was_shown_for()
    {
        // The first call returns an operation and leaves the window loaded but hidden.
        var op = WindowManager.OpenWaitingWindowAsync<WaitingWin>("Plain")!;
        _f.WaitFor(() => op.IsDone, "waiting window");
        var waiting = WindowManager.waitingWindow!;
        Assert.False(waiting.Visible);
        // Null because a waiting window already exists; a second one is not opened.
        Assert.Null(WindowManager.OpenWaitingWindowAsync<WaitingWin>("Plain"));
        Assert.False(WindowManager.HasWindow<WaitingWin>());

        _f.Open<WinA>("Plain");
        // Starting the load of a full-screen window is what shows the waiting window.
        WindowManager.OpenWindowAsync<FullWin>("Nested");
        Assert.True(waiting.Visible);
        // WinA holds 100, so the waiting window gets the next step in layer 100.
        Assert.Equal(200, waiting.Depth);

        // A close request that names another window is remembered but does not hide it, since it
        // is waiting for FullWin.
        WindowManager.WaitingWindowState(false, "Other.Window");
        Assert.True(waiting.Visible);
        Assert.Equal("Other.Window", WindowManager.waitingWindowCloseName);

        _f.WaitFor(() => _f.Get<FullWin>().IsPrepare, "full-screen load");
        // FullWin finishing its preparation is the event that hides it.
        Assert.False(waiting.Visible);
        Assert.False(waiting.viewObject!.ActiveSelf);

        WindowManager.WaitingWindowState(true, "X", new WindowAttribute(100, true, false, false, false, false));
        WindowManager.WaitingWindowState(false, "");
        Assert.False(waiting.Visible);
    }

    [Fact]
    public void Waiting_depth_leaves_out_the_main_buttons_slot_for_windows_that_want_them()
    {
        _f.Open<HomeWin>("Plain");
        _f.Open<MainButtonsWin>("Plain");
        // Two windows are in layer 100, so the next free depth is 100 + 2 * 100 = 300.
        Assert.Equal(300, WindowManager.CalcWaitingDepth(new WindowAttribute(100, true, false, false, false, false)));
        // A window that wants the main buttons will push them above itself, so their slot is not
        // counted: 100 + 1 * 100 = 200.
        Assert.Equal(200, WindowManager.CalcWaitingDepth(new WindowAttribute(100, true, true, false, false, false)));
        // Layer 15000 holds no window, so its base value is the answer.
        Assert.Equal(15000, WindowManager.CalcWaitingDepth(new WindowAttribute(15000, true, true, false, false, false)));
    }

    [Fact]
    public void CloseTopWindowsUntil_closes_its_layer_above_the_window_except_main_buttons()
    {
        _f.Open<GroundWin>("Plain");
        _f.Open<HomeWin>("Plain");
        _f.Open<MainButtonsWin>("Plain");
        _f.Open<WinA>("Plain");
        _f.Open<DialogWin>("Plain");

        // GroundWin is alone in layer 0, so nothing above it in its own layer can close. The
        // unknown name after it changes nothing either.
        WindowManager.CloseTopWindowsUntil(typeof(GroundWin).FullName!);
        WindowManager.CloseTopWindowsUntil("No.Such.Window");
        Assert.Equal(["GroundWin", "HomeWin", "MainButtonsWin", "WinA", "DialogWin"], WindowFixture.StackNames());

        WindowManager.CloseTopWindowsUntil(typeof(HomeWin).FullName!);
        // Only WinA goes: the main buttons are exempt and DialogWin belongs to another layer.
        Assert.Equal(["GroundWin", "HomeWin", "MainButtonsWin", "DialogWin"], WindowFixture.StackNames());
    }

    [Fact]
    public void Per_frame_pass_stops_when_an_update_changes_the_stack()
    {
        var a = _f.Open<WinA>("Plain");
        var b = _f.Open<WinB>("Plain");
        var c = _f.Open<WinC>("Plain");
        _f.Step();
        // Taken after the opening frames, so the comparison covers only the one pass below.
        var before = (a.UpdateCount, b.UpdateCount, c.UpdateCount);
        b.UpdateAction = () =>
        {
            // Cleared first so that the dialog is opened only once.
            b.UpdateAction = null;
            WindowManager.OpenWindowAsync<DialogWin>("Plain");
        };
        // Called directly rather than through a frame step, so that exactly one pass is measured.
        WindowManager.Update();
        // The pass runs from bottom to top. WinA and WinB are updated, WinB's action changes the
        // stack, and WinC is left out of this pass.
        Assert.Equal((before.Item1 + 1, before.Item2 + 1, before.Item3), (a.UpdateCount, b.UpdateCount, c.UpdateCount));
    }

    [Fact]
    public void Focus_follows_the_top_window_except_main_buttons_and_home()
    {
        var home = _f.Open<HomeWin>("Plain");
        var buttons = _f.Open<MainButtonsWin>("Plain");
        // HomeWin and the main buttons are the only windows open, and neither counts as a focus
        // holder.
        Assert.False(home.Focus);
        var a = _f.Open<WinA>("Plain");
        Assert.True(a.Focus);
        var dialog = _f.Open<DialogWin>("Plain");
        Assert.True(dialog.Focus);
        Assert.False(a.Focus);
        // Closing the dialog gives the focus back to WinA, the next ordinary window below it.
        WindowManager.CloseWindow<DialogWin>();
        Assert.True(a.Focus);
        Assert.False(buttons.Focus);
    }

    [Fact]
    public void Initalize_and_open_errors_carry_their_messages()
    {
        // The fixture has already initialised the manager, so a second call must be refused.
        var e = Assert.Throws<InvalidOperationException>(() => WindowManager.Initalize(_f.Desktop));
        Assert.Equal("WindowManager is initialized !", e.Message);

        var noAttribute = Assert.Throws<InvalidOperationException>(() => WindowManager.OpenWindowAsync<NoAttributeWin>("Plain"));
        Assert.Equal("Window " + typeof(NoAttributeWin).FullName + " not found WindowAttribute attribute.", noAttribute.Message);
        var notWindow = Assert.Throws<InvalidOperationException>(() => WindowManager.OpenWindowAsync(typeof(NotAWindow), "Plain"));
        Assert.Equal("Window " + typeof(NotAWindow).FullName + " create instance failed.", notWindow.Message);
        // Neither failed open left an entry in the stack.
        Assert.Equal("", WindowManager.GetTopWindow());

        WindowManager.Destroy();
        // The refused null leaves the manager uninitialised, so the next call succeeds and the
        // fixture is disposed with a working manager.
        Assert.Throws<ArgumentNullException>(() => WindowManager.Initalize(null!));
        WindowManager.Initalize(_f.Desktop);
    }

    [Fact]
    public void OpenWindowSync_finishes_the_load_within_the_call()
    {
        var op = WindowManager.OpenWindowSync<WinA>("Plain");
        // No frame is stepped after the open, so the load and the preparation must both have
        // happened inside the call.
        Assert.True(_f.Get<WinA>().IsPrepare);
        Assert.Equal(Engine.Assets.Operations.OperationStatus.Succeeded, op.Status);
    }

    [Fact]
    public void CloseAll_removes_a_window_whose_close_animation_outlives_the_call_when_it_ends()
    {
        // One window for each way a close can go: WinA ends at once, WinB has to play a close
        // clip, and WinC is still loading.
        _f.Open<WinA>("Plain");
        var b = _f.Open<WinB>("Anim");
        WindowManager.OpenWindowAsync<WinC>("Nested");

        WindowManager.CloseAll();
        // Only WinA is gone; the other two stay in the stack until their clip or load has ended.
        Assert.Equal(["WinB", "WinC"], WindowFixture.StackNames());

        _f.Step(WindowFixture.ANIM_LENGTH + 0.01f);
        Assert.DoesNotContain("WinB", WindowFixture.StackNames());
        Assert.False(b.IsActive);
        _f.WaitFor(() => !WindowManager.HasWindow<WinC>(), "loading window closed after its load");
        Assert.Equal([], WindowFixture.StackNames());
    }

    [Fact]
    public void Reopen_during_a_pending_close_cancels_the_close()
    {
        var a = _f.Open<WinA>("Anim");
        WindowManager.CloseWindow<WinA>();
        // 0.1 seconds lies inside the 0.5 second close clip, so the close is still pending when
        // the window is opened again.
        _f.Step(0.1f);
        Assert.Same(a, _f.Open<WinA>("Anim"));
        // Goes well past the time at which the old close would have ended; no OnClose may have
        // been recorded.
        _f.Step(1);
        Assert.True(WindowManager.HasWindow<WinA>());
        Assert.True(a.IsActive);
        Assert.DoesNotContain("WinA.OnClose", WindowFixture.Calls);
    }

    [Fact]
    public void Top_name_including_custom_windows()
    {
        _f.Open<HomeWin>("Plain");
        _f.Open<MainButtonsWin>("Plain");
        _f.Open<WinA>("Plain");
        var home = typeof(HomeWin).FullName!;
        var a = typeof(WinA).FullName!;
        // Asked with HomeWin's own name, the answer is HomeWin although WinA lies above it in the
        // same layer.
        Assert.Equal(home, WindowManager.GetTopWindowNameIncludeCustom(100, home));
        Assert.Equal(a, WindowManager.GetTopWindowNameIncludeCustom(100, a));
        // A name not in the stack is answered like an ordinary window's.
        Assert.Equal(a, WindowManager.GetTopWindowNameIncludeCustom(100, "No.Such.Window"));
        // No window is open in layer 20000, so there is no name to give.
        Assert.Equal("", WindowManager.GetTopWindowNameIncludeCustom(20000, "No.Such.Window"));
    }

    private static WinA Bare(string name, int layer)
    {
        // Makes a window that has a name and a layer but no view, which is enough for Push. The
        // name is free, so one test can push several WinA instances side by side.
        var window = new WinA();
        window.Init(name, layer, false, false, false, false, false);
        return window;
    }
}
