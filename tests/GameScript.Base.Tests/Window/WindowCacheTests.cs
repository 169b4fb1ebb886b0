/*
 * Checks what happens to windows after they close and how the desktop is fitted to the safe area
 * of the screen. Closed windows stay in a cache, from which a reopen takes the same instance; a
 * periodic check drops the ones closed for too long, and clearing all caches drops the rest. The
 * safe-area tests set a screen size, pass a pixel rectangle and read the resulting offsets of the
 * desktop.
 */
using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Window;

public sealed class WindowCacheTests : IDisposable
{
    private readonly WindowFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Reopened_window_is_the_cached_instance_without_load_or_OnCreate()
    {
        var a = _f.Open<WinA>("Plain");
        var handle = a.Handle;
        WindowManager.CloseWindow<WinA>();
        WindowManager.OpenWindowAsync<WinA>("Plain", "again");
        // No frame is stepped between the open and these asserts: a cached window is active and
        // refreshed before the call returns.
        var again = _f.Get<WinA>();
        Assert.Same(a, again);
        Assert.Same(handle, again.Handle);
        Assert.True(again.IsActive);
        Assert.Equal(1, again.CreateCount);
        Assert.Contains("WinA.OnRefresh again", WindowFixture.Calls);

        // The entry holds no window while it is open: clearing the cache leaves it alone.
        WindowManager.ClearAllCaches();
        Assert.NotNull(again.viewObject);
        Assert.DoesNotContain("WinA.OnDestroy", WindowFixture.Calls);
    }

    [Fact]
    public void Inactivity_check_runs_once_a_minute_and_drops_windows_closed_more_than_600_seconds()
    {
        using var log = new LogCapture();
        _f.Step(100);
        _f.Open<WinA>("Plain");
        _f.Open<PreservedWin>("Plain");
        var b = _f.Open<WinB>("Plain");
        WindowManager.CloseWindow<WinA>();
        WindowManager.CloseWindow<PreservedWin>();
        // WinA closes at T and WinB at T+1, so their ages differ by one second in the checks
        // below.
        var closedAt = Time.RealtimeSinceStartup;
        _f.Step(1);
        WindowManager.CloseWindow<WinB>();

        // Advances to exactly T+600. WinA is then 600 seconds old and stays, because the limit
        // must be exceeded.
        _f.Clock.Advance(closedAt + 600 - Time.RealtimeSinceStartup);
        _f.Step(0);
        WindowManager.CheckClearInactiveCaches();
        Assert.DoesNotContain("WinA.OnDestroy", WindowFixture.Calls);

        // At T+630 WinA is past the limit, but only 30 seconds have gone since the last check, so
        // this call does nothing.
        _f.Step(30);
        WindowManager.CheckClearInactiveCaches();
        Assert.DoesNotContain("WinA.OnDestroy", WindowFixture.Calls);

        // At T+661 a minute has passed. WinA is 661 and WinB 660 seconds old, so both go, while
        // the preserved window stays.
        _f.Step(31);
        WindowManager.CheckClearInactiveCaches();
        Assert.Contains("WinA.OnDestroy", WindowFixture.Calls);
        Assert.Contains("WinB.OnDestroy", WindowFixture.Calls);
        Assert.DoesNotContain("PreservedWin.OnDestroy", WindowFixture.Calls);
        Assert.Contains("Clear Window Cache: " + typeof(WinA).FullName, log.Messages);
        Assert.Null(b.Handle);

        // Clearing all caches ignores the preserve flag.
        WindowManager.ClearAllCaches();
        Assert.Contains("PreservedWin.OnDestroy", WindowFixture.Calls);
        Assert.NotSame(b, _f.Open<WinB>("Plain"));
    }

    [Fact]
    public void Window_closed_600_seconds_before_a_check_exactly_is_kept()
    {
        _f.Step(100);
        _f.Open<WinA>("Plain");
        WindowManager.CloseWindow<WinA>();
        _f.Step(600);
        WindowManager.CheckClearInactiveCaches();
        Assert.DoesNotContain("WinA.OnDestroy", WindowFixture.Calls);
    }

    /// <summary>
    /// With a reference height of 1136, the 102 pixels at the bottom become 102 * 1136 / 2340 =
    /// 49.52. The expected offsets match rounding up on both sides: 49.52 to 50, and -49.52 to -49.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float, Vector2, Vector2> SafeRects => new()
    {
        { 1080, 2340, 0, 102, 1080, 2136, new Vector2(0, 50), new Vector2(0, -49) },
        { 1080, 2340, 0, 0, 1080, 2340, Vector2.Zero, Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(SafeRects))]
    public void Safe_rect_is_converted_to_reference_units(int screenW, int screenH, float x, float y, float w, float h, Vector2 offsetMin, Vector2 offsetMax)
    {
        Screen.SetSize(screenW, screenH);
        WindowManager.ApplyScreenSafeRect(new Rect(x, y, w, h));
        Assert.Same(_f.Scaler, WindowManager.scaler);
        Assert.Equal(offsetMin, _f.Desktop.RectTransform!.OffsetMin);
        Assert.Equal(offsetMax, _f.Desktop.RectTransform!.OffsetMax);
    }

    [Fact]
    public void Notch_simulation_on_a_portrait_screen_applies_its_pixel_rectangle()
    {
        Screen.SetSize(1125, 2436);
        WindowManager.SimulateIPhoneXNotchScreen();
        // Kept before the next call, which writes to the same desktop.
        var simulated = (_f.Desktop.RectTransform!.OffsetMin, _f.Desktop.RectTransform.OffsetMax);
        WindowManager.ApplyScreenSafeRect(new Rect(0, 102, 1125, 2202));
        Assert.Equal(simulated, (_f.Desktop.RectTransform.OffsetMin, _f.Desktop.RectTransform.OffsetMax));
        // 102 * 1136 / 2436 = 47.57, rounded up to 48.
        Assert.Equal(new Vector2(0, 48), simulated.OffsetMin);
    }

    [Fact]
    public void Desktop_without_a_canvas_scaler_is_left_alone()
    {
        using var log = new LogCapture();
        // Has no parent, so no CanvasScaler can be found above it. The call logs that, sets the
        // manager's scaler to null and leaves the offsets as they were.
        var lone = SceneObject.CreateUI("Lone");
        lone.RectTransform!.OffsetMin = new Vector2(3, 4);
        WindowManager.ApplyScreenSafeRect(new Rect(0, 10, 100, 100), lone);
        Assert.Contains("Not found CanvasScaler !", log.Messages);
        Assert.Null(WindowManager.scaler);
        Assert.Equal(new Vector2(3, 4), lone.RectTransform.OffsetMin);
    }
}
