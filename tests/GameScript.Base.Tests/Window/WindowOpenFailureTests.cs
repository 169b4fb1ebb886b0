/*
 * Checks what remains after a window fails to open: the log, the window stack, the desktop's nodes
 * and the waiting window. The test class is built anew for each test case, so the constructor
 * first opens a waiting window over a new fixture. Each test then starts an open that must fail,
 * steps frames until its operation is done, and only then reads the state. The recorded calls and
 * the window manager are reached through static members, so the fixture must be disposed before
 * the next case starts.
 */
using Engine.Assets.Operations;
using Engine.Core.Diagnostics;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Window;

/// <summary>Windows that cannot open: their view does not load or set up, or their OnCreate throws.</summary>
public sealed class WindowOpenFailureTests : IDisposable
{
    private readonly WindowFixture _f = new();
    private readonly LogCapture _log = new();
    /// <summary>
    /// Kept from the constructor so that tests can check its visibility after the failed open.
    /// </summary>
    private readonly UIWindow _waiting;

    public WindowOpenFailureTests()
    {
        // Opened before any test body, so a failing open finds a waiting window that it can show
        // and must hide again.
        var op = WindowManager.OpenWaitingWindowAsync<WaitingWin>("Plain")!;
        _f.WaitFor(() => op.IsDone, "waiting window");
        _waiting = WindowManager.waitingWindow!;
    }

    public void Dispose()
    {
        _log.Dispose();
        _f.Dispose();
    }

    public static TheoryData<string> Broken => [.. WindowFixture.BrokenViews.Select(v => v.Name), "NotInContent"];

    /// <summary>
    /// Picks errors by the window's full type name, so Assert.Single on the result proves that the
    /// failure was logged exactly once for that window.
    /// </summary>
    private string[] WindowErrors(string windowName) =>
        [.. _log.Entries.Where(e => e.Level == LogLevel.Error && e.Message.Contains(windowName, StringComparison.Ordinal)).Select(e => e.Message)];

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_view_that_fails_to_load_is_logged_once_drops_the_window_and_hides_the_waiting_window(string view)
    {
        _f.Open<WinA>("Plain");
        var op = WindowManager.OpenWindowAsync<FullWin>(view);
        // No frame has run since the call, so the waiting window must appear within
        // OpenWindowAsync itself.
        Assert.True(_waiting.Visible);
        _f.WaitFor(() => op.IsDone, "the failed open");
        _f.Step();

        Assert.Equal(OperationStatus.Failed, op.Status);
        var error = Assert.Single(WindowErrors(typeof(FullWin).FullName!));
        Assert.StartsWith($"Window {typeof(FullWin).FullName} could not load its view '{view}': ", error, StringComparison.Ordinal);
        Assert.Equal(op.Error, error);
        Assert.False(_waiting.Visible);
        Assert.Equal(["WinA"], WindowFixture.StackNames());
        Assert.False(WindowManager.IsAnyLoading());
        // The one live child left is the view of WinA. Destroyed nodes and the waiting window's
        // view are filtered out, so a leftover of the failed view would make two.
        Assert.Single(_f.Desktop.Transform.Children, t => !t.SceneObject.IsDestroyed && t.SceneObject != _waiting.viewObject);

        // Another full-screen window (the home screen) opens and closes the waiting window as usual afterwards.
        _f.Open<HomeWin>("Plain");
        Assert.False(_waiting.Visible);
    }

    [Fact]
    public void A_window_whose_view_was_fixed_opens_on_the_next_try()
    {
        var failed = WindowManager.OpenWindowAsync<FullWin>("InvalidJson");
        _f.WaitFor(() => failed.IsDone, "the failed open");
        Assert.Equal(OperationStatus.Failed, failed.Status);
        Assert.Contains("InvalidJson.view.json", Assert.Single(WindowErrors(typeof(FullWin).FullName!)), StringComparison.Ordinal);

        // The same view name now gets valid content. If the failed load were remembered under that
        // name, the second open would fail too.
        _f.WriteView("InvalidJson", WindowFixture.PlainView("InvalidJson"));
        var window = _f.Open<FullWin>("InvalidJson");

        Assert.True(window.IsPrepare);
        Assert.True(window.Visible);
        Assert.Contains("FullWin.OnCreate", WindowFixture.Calls);
        Assert.False(_waiting.Visible);
    }

    [Fact]
    public void A_view_without_a_canvas_is_logged_and_nothing_of_it_stays_on_the_desktop()
    {
        var op = WindowManager.OpenWindowAsync<WinA>("NoCanvas");
        _f.WaitFor(() => op.IsDone, "the failed open");
        _f.Step();

        // Counts errors from any source, unlike WindowErrors, so a second error that does not name
        // the window also fails the test.
        var error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("Not found Canvas in panel " + typeof(WinA).FullName + " (view 'NoCanvas')", error.Message);
        Assert.Empty(WindowFixture.StackNames());
        // Matches by prefix, so an instance whose name carries a suffix after the view name is
        // found as well.
        Assert.DoesNotContain(_f.Desktop.Transform.Children, t => t.SceneObject.Name.StartsWith("NoCanvas", StringComparison.Ordinal));
        Assert.Empty(WindowFixture.Calls);
    }

    [Fact]
    public void A_window_whose_OnCreate_throws_is_not_left_half_built_on_screen()
    {
        _f.Open<WinA>("Plain");
        // Drops the calls recorded while WinA opened, leaving only those from the failing open
        // onwards.
        WindowFixture.Calls.Clear();
        var op = WindowManager.OpenWindowAsync<ThrowingCreateWin>("Nested");
        _f.WaitFor(() => op.IsDone, "the failed open");
        _f.Step();

        var error = Assert.Single(WindowErrors(typeof(ThrowingCreateWin).FullName!));
        Assert.StartsWith($"Window {typeof(ThrowingCreateWin).FullName} (view 'Nested') OnCreate failed: System.InvalidOperationException: OnCreate broke", error, StringComparison.Ordinal);
        Assert.Equal(OperationStatus.Failed, op.Status);
        Assert.Equal(["WinA"], WindowFixture.StackNames());
        Assert.DoesNotContain(_f.Desktop.Transform.Children, t => t.SceneObject.Name.StartsWith("Nested", StringComparison.Ordinal));
        // The failed window must leave no WindowPing subscription behind, or the event bus would
        // keep calling a window that is off the stack.
        Assert.Equal(0, Engine.Framework.Events.EventBus.ListenerCount<WindowPing>());
        // Never created, so never closed or destroyed; the window below is shown again and the waiting window hidden.
        Assert.Equal(["ThrowingCreateWin.OnCreate"], WindowFixture.Calls.Where(c => c.StartsWith("ThrowingCreateWin", StringComparison.Ordinal)));
        Assert.True(_f.Get<WinA>().Visible);
        Assert.False(_waiting.Visible);
    }
}
