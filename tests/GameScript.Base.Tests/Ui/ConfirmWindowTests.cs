/*
 * Opens ConfirmWindow through the window manager, clicks it with a simulated mouse and checks its
 * texts, callbacks, sounds and closing. A test calls Show, then Shown to wait for the window, then
 * Skin to reach its controls. The dialog callbacks write into _calls, so that list proves which
 * ones ran and in what order. The fixture supplies the host, the desktop and a content folder with
 * the sound clips.
 */
using Engine.Framework.Singletons;
using Game.BaseSystem;
using goskin;

namespace GameScript.Base.Tests.Ui;

public sealed class ConfirmWindowTests : IDisposable
{
    /// <summary>
    /// The clip names must match the ones the window plays, since the sound tests compare against
    /// them.
    /// </summary>
    private readonly BaseLayerFixture _f = new(("Button_1", 1f), ("Button_Cancel", 1f), ("Button_Close", 1f));
    private readonly List<string> _calls = [];

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// WaitFor steps frames without moving the clock, so the 20 frames after it are what lets time
    /// pass, about a third of a second, before a test clicks.
    /// </summary>
    private ConfirmWindow Shown()
    {
        _f.WaitFor(() => WindowManager.GetWindow(typeof(ConfirmWindow).FullName!) is { IsPrepare: true }, "confirm window");
        _f.Frames(20);
        return (ConfirmWindow)WindowManager.GetWindow(typeof(ConfirmWindow).FullName!)!;
    }

    /// <summary>
    /// Needs a loaded view, so call it on a window that Shown returned.
    /// </summary>
    private static UIConfirmSkin Skin(ConfirmWindow window) => new(window.viewObject!);

    /// <summary>
    /// Yields 0 or 1 and so cannot reveal a duplicate; the test with two shows counts the window
    /// infos instead.
    /// </summary>
    private int OpenCount => WindowManager.HasWindow<ConfirmWindow>() ? 1 : 0;

    /// <summary>Open and not asked to close (a closing dialog still plays its close animation).</summary>
    private static bool IsOpen => WindowManager.GetWindow(typeof(ConfirmWindow).FullName!) is { IsClose: false };

    [Fact]
    public void No_title_and_no_cancel_caption_hide_both_and_ok_closes_before_its_callback()
    {
        // The callback records IsOpen at the moment it runs, so "open=False" proves that closing
        // was requested first.
        ConfirmWindow.Show(() => _calls.Add("ok open=" + IsOpen), "网络错误，请点击确定重新连接", "确定");
        var skin = Skin(Shown());
        Assert.False(skin.titleText!.SceneObject.ActiveSelf);
        Assert.False(skin.btnCancelGo!.ActiveSelf);
        Assert.Equal(("网络错误，请点击确定重新连接", "确定"), (skin.contentText!.Text, skin.btnOkText!.Text));

        _f.Click(skin.btnOk!.SceneObject);
        Assert.Equal(["ok open=False"], _calls);
        // Half a second for the close to finish and the window to leave the manager.
        _f.Frames(30);
        Assert.Equal(0, OpenCount);
    }

    [Fact]
    public void The_default_cancel_caption_shows_the_cancel_button_and_cancel_calls_back()
    {
        ConfirmWindow.Show(() => _calls.Add("ok"), "内容", title: "提示", onCancel: () => _calls.Add("cancel"), cancelStr: ConfirmWindow.DEFAULT_CANCEL_TEXT);
        var skin = Skin(Shown());
        Assert.True(skin.btnCancelGo!.ActiveSelf);
        Assert.Equal(("取消", "提示", "确认"), (skin.btnCancelText!.Text, skin.titleText!.Text, skin.btnOkText!.Text));
        _f.Click(skin.btnCancel!.SceneObject);
        Assert.Equal(["cancel"], _calls);
    }

    [Fact]
    public void Two_shows_in_a_row_leave_one_dialog_with_the_second_request()
    {
        ConfirmWindow.Show(() => _calls.Add("first"), "第一个", onCancel: () => _calls.Add("first cancel"), cancelStr: "取消");
        // No frame runs between the two calls, so the second request arrives before the first
        // dialog has been shown. It passes no cancel caption, so a visible cancel button would be
        // left over from the first.
        ConfirmWindow.Show(() => _calls.Add("second"), "第二个");
        var window = Shown();
        var infos = new List<WindowManager.WindowInfo>();
        WindowManager.GetWindowInfos(infos);
        Assert.Single(infos, i => i.WindowName == typeof(ConfirmWindow).FullName);
        // Inactive objects are included so that a hidden second view would be found too.
        Assert.Single(_f.Desktop.GetComponentsInChildren<ScriptViewSkin>(includeInactive: true));
        var skin = Skin(window);
        Assert.Equal("第二个", skin.contentText!.Text);
        Assert.False(skin.btnCancelGo!.ActiveSelf);
        _f.Click(skin.btnOk!.SceneObject);
        Assert.Equal(["second"], _calls);
    }

    [Theory]
    [InlineData("ok", "Button_1")]
    [InlineData("cancel", "Button_Cancel")]
    public void Ok_plays_the_normal_sound_and_cancel_the_cancel_sound(string button, string clip)
    {
        var audio = SingletonHost.CreateSingleton<AudioManager>();
        ConfirmWindow.Show(() => _calls.Add("ok"), "内容", onCancel: () => _calls.Add("cancel"), cancelStr: "取消");
        var skin = Skin(Shown());

        // The button argument doubles as the text its callback adds, so the check below also
        // catches a call to the wrong callback.
        _f.Click(button == "ok" ? skin.btnOk!.SceneObject : skin.btnCancel!.SceneObject);

        Assert.Equal([button], _calls);
        // The callback has already run, but the clip may still be loading, hence the wait.
        _f.WaitFor(() => audio.UISoundPlayer.Source.Clip != null, "click sound");
        Assert.Equal(clip, audio.UISoundPlayer.Source.Clip!.Name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_the_mask_plays_the_close_sound_and_closes_only_when_allowed(bool isMaskClose)
    {
        var audio = SingletonHost.CreateSingleton<AudioManager>();
        ConfirmWindow.Show(() => _calls.Add("ok"), "内容", onCancel: () => _calls.Add("cancel"), cancelStr: "取消", isMaskClose: isMaskClose);
        var skin = Skin(Shown());
        // A point near the corner of the 640x1136 screen, meant to hit the mask and not the
        // dialog. The sound is expected whether or not the tap closes the window.
        _f.Mouse(new System.Numerics.Vector2(20, 20), true);
        _f.Mouse(new System.Numerics.Vector2(20, 20), false);
        _f.WaitFor(() => audio.UISoundPlayer.Source.Clip != null, "close sound");
        Assert.Equal("Button_Close", audio.UISoundPlayer.Source.Clip!.Name);
        _f.Frames(20);
        Assert.Equal(isMaskClose ? 0 : 1, OpenCount);
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_callback_may_open_the_next_dialog_at_once_and_the_cached_window_is_reused()
    {
        // The inner Show runs inside the first dialog's OK callback, while that window is closing.
        // The same instance must come back with the new text and the new callback.
        ConfirmWindow.Show(() => ConfirmWindow.Show(() => _calls.Add("next ok"), "下一个"), "第一个");
        var first = Shown();
        _f.Click(Skin(first).btnOk!.SceneObject);
        var second = Shown();
        Assert.Same(first, second);
        Assert.Equal("下一个", Skin(second).contentText!.Text);
        _f.Click(Skin(second).btnOk!.SceneObject);
        Assert.Equal(["next ok"], _calls);
    }
}
