/*
 * Checks that the static WindowManager starts afresh when one game host is disposed and another is
 * created. The first fixture leaves an open window, a cached window and a changed flag behind; the
 * second must see none of them.
 */
using Game.BaseSystem;

namespace GameScript.Base.Tests.Window;

public sealed class WindowHostChangeTests
{
    [Fact]
    public void A_new_host_starts_the_window_manager_without_the_old_worlds_windows()
    {
        WinA cached;
        using (var first = new WindowFixture())
        {
            cached = first.Open<WinA>("Plain");
            first.Open<WinB>("Plain");
            WindowManager.CloseWindow<WinA>();
            // Moved off its default so that the reset is visible below.
            WindowManager.IsLoadingShow = false;
            Assert.Equal(["WinB"], WindowFixture.StackNames());
        }
        // Disposing the host destroys the view of a window that was only in the cache, too.
        Assert.True(cached.viewObject!.IsDestroyed);

        using var second = new WindowFixture(initialize: false);
        Assert.Null(WindowManager.Desktop);
        Assert.Empty(WindowFixture.StackNames());
        Assert.False(WindowManager.HasWindow<WinB>());
        Assert.True(WindowManager.IsLoadingShow);

        // The old host's manager was initialised: a stale state would refuse this.
        WindowManager.Initalize(second.Desktop);
        var reopened = second.Open<WinA>("Plain");
        Assert.NotSame(cached, reopened);
        Assert.False(reopened.viewObject!.IsDestroyed);
        Assert.Equal(1, reopened.CreateCount);
        Assert.Equal(["WinA"], WindowFixture.StackNames());
    }
}
