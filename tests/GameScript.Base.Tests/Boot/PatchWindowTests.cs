/*
 * Drives the patch window through the messages it listens for and checks its bar, texts, message
 * box and notices. Each test opens the window through the fixture, sends events and reads the skin
 * straight afterwards, so a message must take effect without a frame in between; frames are run
 * just where creeping or destruction is checked. Button answers are seen through counters
 * registered on the bus before the press. Remote configuration and pack info outlive a test, so
 * the tests that change them reset them in a finally block.
 */
using Engine.Assets.Download;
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
        // One step is 1/8, or 20/160, and takes 20 ticks, so 10 ticks add 10/160 = 0.0625 to 0.75.
        Assert.Equal(0.75f + 10f / 160f, window.Skin.slider.Value, 4);
        // 100 further ticks are far more than the 10 still needed, which proves the stop at 7/8 =
        // 0.875; the text shows 87.5% as 88%.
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
        // One step first puts the bar above zero, so the zero checked below comes from the prompt
        // and not from the opening state.
        ProgressBarEvent.SendEventMessage();

        FoundUpdateFiles.SendEventMessage(3, 20_000);

        var box = Assert.Single(window.MessageBoxes);
        Assert.True(box.ActiveSelf);
        // 20,000 bytes are about 0.02 MB, which the prompt lifts to 0.1MB; the tip text has no
        // such floor and reads 0.0MB.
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
        // 5,242,880 + 300,000 = 5,542,880 bytes, and divided by 1,048,576 that is 5.286, shown as
        // 5.3.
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

        // All bytes have arrived, so the bar returns to counting steps: 8 minus the 4 already done
        // leaves 4, and the next step shows 1/4 = 25%.
        DownloadProgressUpdate.SendEventMessage(2, 2, 2 * 1048576L, 2 * 1048576L);
        Assert.Equal("0%", window.Skin.textTip.Text);
        Assert.Equal(0f, window.Skin.slider.Value);
        Assert.Equal(4f, window.totalCount);

        ProgressBarEvent.SendEventMessage();
        Assert.Equal("25%", window.Skin.textTip.Text);
    }

    [Fact]
    public void One_box_at_a_time_a_later_message_takes_over_the_box_up_and_its_answer()
    {
        var window = _fx.Open();
        var tryInit = _fx.Count<UserTryInitialize>();
        var tryManifest = _fx.Count<UserTryUpdatePatchManifest>();

        // The second message arrives while the first box is still up, so it replaces both the text
        // and the action behind the button; the pair (0, 1) below shows that the first answer is
        // dropped, not queued.
        InitializeFailed.SendEventMessage();
        PatchManifestUpdateFailed.SendEventMessage();

        var box = Assert.Single(window.MessageBoxes);
        Assert.Equal("更新清单失败，请检查网络状态", box.Content);
        box.OkButton!.OnClick.Invoke();
        Assert.Equal((0, 1), (tryInit(), tryManifest()));
        Assert.False(box.ActiveSelf);

        // The hidden box is reused.
        WebFileDownloadFailed.SendEventMessage("a1b2.bundle", "HTTP 500");
        Assert.Same(box, Assert.Single(window.MessageBoxes));
        Assert.Equal("下载文件失败：a1b2.bundle", box.Content);
    }

    [Fact]
    public void Version_failure_and_force_update_prompts_run_their_own_answers()
    {
        var window = _fx.Open();
        var tryVersion = _fx.Count<UserTryUpdatePackageVersion>();
        var forced = 0;

        PackageVersionUpdateFailed.SendEventMessage();
        Assert.Equal("更新版本号失败，请检查网络状态", window.MessageBoxes[0].Content);
        window.MessageBoxes[0].OkButton!.OnClick.Invoke();
        // This prompt carries its own callback. The version counter stays at 1 after the second
        // press, so the earlier answer has not stuck to the reused box.
        PromptUserForceUpdate.SendEventMessage("检测到版本更新，请重启游戏", () => forced++);
        Assert.Equal("检测到版本更新，请重启游戏", window.MessageBoxes[0].Content);
        window.MessageBoxes[0].OkButton!.OnClick.Invoke();
        Assert.Equal((1, 1), (forced, tryVersion()));
    }

    [Fact]
    public void Failed_files_while_their_box_is_up_are_counted_into_it_and_one_press_retries_them_all()
    {
        var window = _fx.Open();
        var retry = _fx.Count<UserTryDownloadWebFiles>();

        for (var i = 0; i < 23; i++)
        {
            // i % 6 yields just six different names of 64 letters for 23 messages, so the total of
            // 23 counts failures, not distinct files.
            WebFileDownloadFailed.SendEventMessage(new string((char)('a' + i % 6), 64), "HTTP 500");
        }

        var box = Assert.Single(window.MessageBoxes, b => b.ActiveSelf);
        Assert.Equal("23个文件下载失败，请检查网络状态", box.Content);
        box.OkButton!.OnClick.Invoke();
        Assert.Equal(1, retry());

        // Counting starts over with the next box.
        WebFileDownloadFailed.SendEventMessage("c3d4.bundle", "HTTP 500");
        Assert.Equal("下载文件失败：c3d4.bundle", box.Content);
    }

    [Theory]
    [InlineData(FailureKind.Integrity, "2个资源文件校验失败，请稍后重试", "资源清单校验失败，请稍后重试")]
    [InlineData(FailureKind.Storage, "无法写入资源缓存，请检查存储空间", "无法写入资源缓存，请检查存储空间")]
    public void Integrity_and_storage_failures_have_their_own_texts_that_do_not_blame_the_network(FailureKind kind, string files, string manifest)
    {
        var window = _fx.Open();

        // The first failure names no kind and the second has the tested one: the box takes the
        // wording of the later kind but counts both, hence the 2 for Integrity. The storage text
        // has no number in it.
        WebFileDownloadFailed.SendEventMessage("a1b2.bundle", "HTTP 500");
        WebFileDownloadFailed.SendEventMessage("c3d4.bundle", "failed", kind);
        Assert.Equal(files, window.MessageBoxes[0].Content);

        PatchManifestUpdateFailed.SendEventMessage(kind);
        Assert.Equal(manifest, Assert.Single(window.MessageBoxes).Content);
    }

    [Fact]
    public void A_box_closes_by_itself_once_the_machine_moves_on_or_the_download_completes()
    {
        var window = _fx.Open();
        var retry = _fx.Count<UserTryDownloadWebFiles>();
        FoundUpdateFiles.SendEventMessage(2, 2_000_000);
        window.MessageBoxes[0].OkButton!.OnClick.Invoke();

        WebFileDownloadFailed.SendEventMessage("a1b2.bundle", "HTTP 500");
        // Both files and all bytes are reported done, so there is nothing left to retry. Closing
        // this way must not count as an answer, hence zero retries at the end.
        DownloadProgressUpdate.SendEventMessage(2, 2, 2_000_000, 2_000_000);
        Assert.DoesNotContain(window.MessageBoxes, b => b.ActiveSelf);

        PatchManifestUpdateFailed.SendEventMessage();
        PatchStatesChange.SendEventMessage(PatchString.CREATE_PATCH_DOWNLOADERS);
        Assert.DoesNotContain(window.MessageBoxes, b => b.ActiveSelf);
        Assert.Equal(0, retry());
    }

    [Fact]
    public void The_version_text_gains_the_remote_resource_version_once_the_version_step_succeeds()
    {
        // Parsing an empty object first lets the window open without a remote version, so its text
        // starts with two lines.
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

    /// <summary>
    /// Names match by exact case: "TAPTAP" shows the notice and "taptap" does not.
    /// </summary>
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
        // One step of eight is 12.5%, shown as 13%, and the state change leaves that text alone.
        // The half goes up here; rounding to even would give 12.
        Assert.Equal("13%", window.Skin.textTip!.Text);

        SceneObject.Destroy(window.SceneObject);
        // A frame runs before the count so that the destruction can take effect. This test
        // registers no counter of its own, so the bus must end with no listener for either
        // message.
        _fx.Host.Step();
        Assert.Equal(0, Engine.Framework.Events.EventBus.ListenerCount<ProgressBarEvent>());
        Assert.Equal(0, Engine.Framework.Events.EventBus.ListenerCount<InitializeFailed>());
    }

    [Fact]
    public void The_desktop_is_fitted_to_the_safe_area_in_design_units()
    {
        Screen.SetSize(1080, 2340);
        // The safe area leaves 102 pixels free at both ends: 2340 - 102 - 2136 = 102. In design
        // units they become 50 at the bottom and 49 at the top, where the offset is negative
        // because it moves the upper edge inwards.
        Screen.SetSafeArea(new Rect(0, 102, 1080, 2136));
        var window = _fx.Open();
        var desktop = window.Skin.desktop!.RectTransform!;
        Assert.Equal(new System.Numerics.Vector2(0, 50), desktop.OffsetMin);
        Assert.Equal(new System.Numerics.Vector2(0, -49), desktop.OffsetMax);
        // A screen narrower than the design's aspect matches the width.
        Assert.Equal(0f, window.Skin.canvasScaler!.MatchWidthOrHeight);
    }
}
