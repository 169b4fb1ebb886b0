using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Game;
using Game.BaseSystem;
using static Game.BaseSystem.PatchEventDefine;
using static Game.BaseSystem.UserEventDefine;

namespace GameScript.Base.Tests.Boot;

public sealed class PatchWindowTests : IDisposable
{
    private readonly PatchWindowFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void Six_steps_of_eight_end_at_75_percent_and_the_creeping_stops_one_step_ahead()
    {
        var window = _fx.Open();
        for (var i = 0; i < 6; i++)
        {
            ProgressBarEvent.SendEventMessage();
        }
        Assert.Equal("75%", window.Skin.textTip!.Text);
        Assert.Equal(0.75f, window.Skin.slider!.Value, 5);

        // Fixed ticks of 0.02 s: the creeping covers one step in 20 ticks and then stands still.
        _fx.Host.RunFrames(10, 0.02f);
        Assert.Equal(0.75f + 10f / 160f, window.Skin.slider.Value, 4);
        _fx.Host.RunFrames(100, 0.02f);
        Assert.Equal(0.875f, window.Skin.slider.Value, 4);
        Assert.Equal("88%", window.Skin.textTip.Text);

        // The next real step jumps to itself and the creeping starts over from there.
        ProgressBarEvent.SendEventMessage();
        Assert.Equal("88%", window.Skin.textTip.Text);
        Assert.Equal(0.875f, window.Skin.slider.Value, 5);
    }

    [Fact]
    public void Found_files_prompt_shows_at_least_a_tenth_of_a_megabyte_over_an_empty_bar_of_the_bytes_to_come()
    {
        var window = _fx.Open();
        var begin = _fx.Count<UserBeginDownloadWebFiles>();
        ProgressBarEvent.SendEventMessage();

        FoundUpdateFiles.SendEventMessage(3, 20_000);

        var box = Assert.Single(window.MessageBoxes);
        Assert.True(box.ActiveSelf);
        Assert.Equal("检测到更新（文件数 3） 总大小 0.1MB", box.Content);
        // Nothing is downloaded yet: the bar never stands full while it asks to download, and it does not creep.
        Assert.Equal(0f, window.Skin.slider!.Value);
        Assert.Equal("0.0MB/0.0MB", window.Skin.textTip!.Text);
        _fx.Host.RunFrames(60, 0.02f);
        Assert.Equal((0f, "0.0MB/0.0MB"), (window.Skin.slider.Value, window.Skin.textTip.Text));

        box.OkButton!.OnClick.Invoke();
        Assert.Equal(1, begin());
        Assert.False(box.ActiveSelf);
        Assert.Equal("", box.Content);
    }

    [Fact]
    public void Sizes_above_the_floor_are_shown_in_megabytes_with_one_decimal()
    {
        var window = _fx.Open();
        FoundUpdateFiles.SendEventMessage(12, 5 * 1048576L + 300_000);
        Assert.Equal("检测到更新（文件数 12） 总大小 5.3MB", window.MessageBoxes[0].Content);
    }

    [Fact]
    public void A_download_finished_at_step_four_restarts_the_bar_over_the_four_steps_left()
    {
        var window = _fx.Open();
        for (var i = 0; i < 4; i++)
        {
            ProgressBarEvent.SendEventMessage();
        }
        FoundUpdateFiles.SendEventMessage(2, 2 * 1048576L);
        Assert.Equal("0.0MB/2.0MB", window.Skin.textTip!.Text);

        // One file of two done, but only a quarter of the bytes: the bar shows the bytes, as the text does.
        DownloadProgressUpdate.SendEventMessage(2, 1, 2 * 1048576L, 1048576L / 2);
        Assert.Equal("0.5MB/2.0MB", window.Skin.textTip.Text);
        Assert.Equal(0.25f, window.Skin.slider!.Value);
        _fx.Host.RunFrames(30, 0.02f);
        Assert.Equal(0.25f, window.Skin.slider.Value);

        DownloadProgressUpdate.SendEventMessage(2, 2, 2 * 1048576L, 2 * 1048576L);
        Assert.Equal("0%", window.Skin.textTip.Text);
        Assert.Equal(0f, window.Skin.slider.Value);
        Assert.Equal(4f, window.totalCount);

        ProgressBarEvent.SendEventMessage();
        Assert.Equal("25%", window.Skin.textTip.Text);
    }

    [Fact]
    public void Two_failures_show_two_boxes_the_newer_on_top_each_answering_with_its_own_event()
    {
        var window = _fx.Open();
        var tryInit = _fx.Count<UserTryInitialize>();
        var tryManifest = _fx.Count<UserTryUpdatePatchManifest>();

        InitializeFailed.SendEventMessage();
        PatchManifestUpdateFailed.SendEventMessage();

        Assert.Equal(2, window.MessageBoxes.Count);
        var (older, newer) = (window.MessageBoxes[0], window.MessageBoxes[1]);
        Assert.Equal("初始化更新失败!", older.Content);
        Assert.Equal("更新清单失败，请检查网络状态", newer.Content);
        Assert.True(newer.CloneObject.Transform.GetSiblingIndex() > older.CloneObject.Transform.GetSiblingIndex());

        newer.OkButton!.OnClick.Invoke();
        Assert.Equal((0, 1), (tryInit(), tryManifest()));
        older.OkButton!.OnClick.Invoke();
        Assert.Equal((1, 1), (tryInit(), tryManifest()));

        // A hidden box is reused, in list order, and drawn on top again.
        WebFileDownloadFailed.SendEventMessage("a1b2.bundle", "HTTP 500");
        Assert.Equal(2, window.MessageBoxes.Count);
        Assert.Equal("下载文件失败：a1b2.bundle", older.Content);
        Assert.True(older.CloneObject.Transform.GetSiblingIndex() > newer.CloneObject.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Version_failure_and_force_update_prompts_run_their_own_answers()
    {
        var window = _fx.Open();
        var tryVersion = _fx.Count<UserTryUpdatePackageVersion>();
        var forced = 0;

        PackageVersionUpdateFailed.SendEventMessage();
        PromptUserForceUpdate.SendEventMessage("检测到版本更新，请重启游戏", () => forced++);

        Assert.Equal("更新版本号失败，请检查网络状态", window.MessageBoxes[0].Content);
        Assert.Equal("检测到版本更新，请重启游戏", window.MessageBoxes[1].Content);
        window.MessageBoxes[1].OkButton!.OnClick.Invoke();
        window.MessageBoxes[0].OkButton!.OnClick.Invoke();
        Assert.Equal((1, 1), (forced, tryVersion()));
    }

    [Fact]
    public void The_version_text_gains_the_remote_resource_version_once_the_version_step_succeeds()
    {
        RemoteConfig.ParseFrom("{}");
        try
        {
            var window = _fx.Open();
            var info = VersionManager.PackInfo;
            Assert.Equal(info.BundleVersion + "\n" + info.ResVersion, window.Skin.textVer!.Text);

            RemoteConfig.ParseFrom("{\"ResVer\":\"2030-02-03-0405\"}");
            PackageVersionUpdateSuccess.SendEventMessage();
            Assert.Equal(info.BundleVersion + "\n" + info.ResVersion + "\n2030-02-03-0405", window.Skin.textVer.Text);
        }
        finally
        {
            // The configuration is process-wide: a failed assertion must not leave it to the next test.
            RemoteConfig.ParseFrom("{}");
        }
    }

    [Theory]
    [InlineData("TAPTAP", true)]
    [InlineData("Tiktok", true)]
    [InlineData("Headlines3", true)]
    [InlineData("GuangDianTong", true)]
    [InlineData("taptap", false)]
    [InlineData("", false)]
    public void The_registration_notice_shows_only_for_its_channels_and_the_age_notice_always(string channel, bool notice)
    {
        var info = VersionManager.PackInfo;
        var previous = info.ChannelType;
        info.ChannelType = channel;
        try
        {
            var window = _fx.Open();
            Assert.Equal(notice, window.Skin.objBeiAnHao!.ActiveSelf);
            Assert.True(window.Skin.objAge!.ActiveSelf);
        }
        finally
        {
            info.ChannelType = previous;
        }
    }

    [Fact]
    public void The_state_tips_are_not_shown_and_destroying_the_window_drops_its_listeners()
    {
        var window = _fx.Open();
        ProgressBarEvent.SendEventMessage();
        PatchStatesChange.SendEventMessage(PatchString.UPDATE_MANIFEST);
        Assert.Equal("13%", window.Skin.textTip!.Text);

        SceneObject.Destroy(window.SceneObject);
        _fx.Host.Step();
        Assert.Equal(0, Engine.Framework.Events.EventBus.ListenerCount<ProgressBarEvent>());
        Assert.Equal(0, Engine.Framework.Events.EventBus.ListenerCount<InitializeFailed>());
    }

    [Fact]
    public void The_desktop_is_fitted_to_the_safe_area_in_design_units()
    {
        Screen.SetSize(1080, 2340);
        Screen.SetSafeArea(new Rect(0, 102, 1080, 2136));
        var window = _fx.Open();
        var desktop = window.Skin.desktop!.RectTransform!;
        Assert.Equal(new System.Numerics.Vector2(0, 50), desktop.OffsetMin);
        Assert.Equal(new System.Numerics.Vector2(0, -49), desktop.OffsetMax);
        // A screen narrower than the design's aspect matches the width.
        Assert.Equal(0f, window.Skin.canvasScaler!.MatchWidthOrHeight);
    }
}
