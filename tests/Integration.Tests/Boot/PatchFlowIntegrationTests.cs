/*
 * Drives the whole patch flow, from boot to running game logic, against a dev server that can be
 * told to fail. A test starts the server, sets faults if it needs them, boots a PatchFlowRun and
 * steps frames until a named condition holds, then checks the state, the boxes, the log and the
 * platform calls. FoundUpdates counts the download prompts of a run, and PressOnlyBox answers the
 * box on screen and returns its text. Faults must be in place before the requests they are meant
 * to hit and, in most tests, are cleared before the press that retries. A retry puts a new
 * downloader in PatchManager, so tests keep a reference to the old one when they need to inspect
 * how it ended.
 */
using Engine.Assets;
using Engine.Assets.Operations;
using Game.BaseSystem;
using TestSupport;

namespace Integration.Tests.Boot;

/// <summary>
/// The fixture's content is built once and shared by the tests of this class, so its CDN folder
/// must stay unchanged; a test that needs other files serves a copy.
/// </summary>
public sealed class PatchFlowIntegrationTests : IClassFixture<SampleContentFixture>
{
    /// <summary>
    /// Relative to the CDN root. It serves both as the path of a server fault and as a file path
    /// inside a copied CDN folder.
    /// </summary>
    private const string RCONFIG = SampleContentFixture.SERVER_FOLDER + "/rconfig.json";
    private readonly SampleContentFixture _content;

    public PatchFlowIntegrationTests(SampleContentFixture content) => _content = content;

    [Fact]
    public void A_fresh_cache_asks_downloads_and_runs_the_downloaded_game_logic_then_a_second_start_downloads_nothing()
    {
        using var server = DevServerProcess.StartContent(_content.Content.CdnRoot);
        // Both runs get this folder, which is how the second start finds the files the first one
        // downloaded.
        using var data = new TempDir("patchdata");
        using (var run = new PatchFlowRun(_content.Content, server.BaseUrl, data.Path))
        {
            run.Boot();
            run.StepUntil(() => run.FoundUpdates == 1, "the download prompt");
            Assert.Equal(typeof(FsmCreateDownloader), run.State);
            Assert.Contains("RemoteConfig: ", string.Join("\n", run.Log.Messages));
            Assert.Contains("Use ResVer :" + SampleContentFixture.VERSION + ", appVer:2024-01-01-0000", run.Log.Messages);
            // Nothing moves until the player answers.
            run.Host.RunFrames(120);
            Assert.Equal(typeof(FsmCreateDownloader), run.State);
            var prompt = run.PressOnlyBox();
            Assert.StartsWith("检测到更新（文件数 ", prompt, StringComparison.Ordinal);
            // No frame is stepped between the press and this check: the answer itself moves the
            // flow into the download state.
            Assert.Equal(typeof(FsmDownloadFiles), run.State);

            run.StepUntil(() => run.GameLogicRunning, "GameScriptStart.Run");

            Assert.NotNull(run.LastProgress);
            Assert.Equal(run.LastProgress!.TotalDownloadCount, run.LastProgress.CurrentDownloadCount);
            Assert.Equal(typeof(FsmPatchDone), run.State);
            // A run that downloaded something does not report this call, while the second start,
            // with nothing to download, ends its list of calls with it.
            Assert.DoesNotContain("TDTrack:UpdateResEnd", run.Platform!.Calls);
            // The text stops at "ret:", and the comparison below uses StartsWith, so the result
            // code of each load is left open.
            var expected = AOTGenericReferences.PatchedAOTAssemblyList.Select(l => "LoadMetadataForAOTAssembly:" + l + ". mode:SuperSet ret:").ToList();
            var logged = run.Log.Messages.Where(m => m.StartsWith("LoadMetadataForAOTAssembly:", StringComparison.Ordinal)).ToList();
            // Comparing the counts first catches extra or missing loads and keeps the index in
            // range. The loop then also fixes the order: the metadata must load in the order of
            // the list.
            Assert.Equal(expected.Count, logged.Count);
            for (var i = 0; i < expected.Count; i++)
            {
                Assert.StartsWith(expected[i], logged[i], StringComparison.Ordinal);
            }
            Assert.Contains("Begin Invoke Script(GameScriptStart)", run.Log.Messages);
            // The module came from the package's bytes, not from a file next to the client.
            var module = DllHotUpdate.GetScriptEntranceAsm()!;
            // .NET gives an empty Location to an assembly loaded from a byte array; one loaded
            // from a file would show its path.
            Assert.Equal("", module.Location);
            Assert.Equal("GameLogic", module.GetName().Name);
        }

        using (var again = new PatchFlowRun(_content.Content, server.BaseUrl, data.Path))
        {
            again.Boot();
            again.StepUntil(() => again.GameLogicRunning, "the game logic on the second start");
            Assert.Equal(0, again.FoundUpdates);
            Assert.Contains("Not found any download files !", again.Log.Messages);
            Assert.Equal(6, again.ProgressBars);
            // The whole list is compared, so an additional call, a missing one or a changed order
            // fails the test.
            Assert.Equal(
                ["BuryingPoint:CheckVersionNumber:1", "TDTrack:CheckVersionNumber", "BuryingPoint:CheckVersionNumber:2",
                 "BuryingPoint:UpdateResources:1", "TDTrack:UpdateResBegin", "BuryingPoint:UpdateResources:2", "TDTrack:UpdateResEnd"],
                again.Platform!.Calls);
            // Six real steps of eight: the bar stood at 75 % after the last one.
            Assert.Equal(0.75f, again.BarAtLastStep);
        }
    }

    [Fact]
    public void The_flow_moves_on_in_the_frame_an_operation_ends_not_in_the_next()
    {
        using var server = DevServerProcess.StartContent(_content.Content.CdnRoot);
        using var run = new PatchFlowRun(_content.Content, server.BaseUrl);
        run.Boot();

        // Until the package exists the null-conditional yields null, which does not equal
        // Succeeded, so stepping simply goes on.
        run.StepUntil(() => AssetPackageManager.TryGetPackage(PackageSettings.DEFAULT_PACKAGE)?.InitializeStatus == OperationStatus.Succeeded, "the package initialised");
        // StepUntil returns as soon as the condition holds, with no extra frame here. If the flow
        // noticed the finished operation one frame late, the state would still be the previous
        // one.
        Assert.Equal(typeof(FsmUpdateVersion), run.State);
        run.StepUntil(() => run.FoundUpdates == 1, "the download prompt");
        run.PressOnlyBox();
        // Held in a local so that the wait and the status check look at the same download.
        var downloader = PatchManager.Instance.Downloader!;
        run.StepUntil(() => downloader.IsDone, "the end of the download");
        Assert.Equal(OperationStatus.Succeeded, downloader.Status);
        Assert.Equal(typeof(FsmPatchDone), run.State);
    }

    [Fact]
    public void A_stale_download_answer_after_the_download_succeeded_still_starts_the_game()
    {
        using var server = DevServerProcess.StartContent(_content.Content.CdnRoot);
        using var run = new PatchFlowRun(_content.Content, server.BaseUrl);
        run.Boot();
        run.StepUntil(() => run.FoundUpdates == 1, "the download prompt");
        run.PressOnlyBox();
        run.StepUntil(() => run.State == typeof(FsmPatchDone), "the end of the download");

        // A second prompt's OK pressed late, while the last state preloads.
        UserEventDefine.UserBeginDownloadWebFiles.SendEventMessage();

        run.StepUntil(() => run.GameLogicRunning, "GameScriptStart.Run after the stale answer");
        Assert.Equal(typeof(FsmPatchDone), run.State);
    }

    [Fact]
    public void A_remote_configuration_that_fails_three_times_is_fetched_after_waits_of_one_two_and_four_seconds()
    {
        using var server = DevServerProcess.StartContent(_content.Content.CdnRoot);
        // The first three requests get status 500 and the fourth succeeds, which makes three waits
        // and four logged request URLs, but a single received configuration.
        server.SetFaults(new { Path = RCONFIG, FailFirst = 3, Status = 500 });
        using var run = new PatchFlowRun(_content.Content, server.BaseUrl);
        run.Boot();

        run.StepUntil(() => run.FoundUpdates == 1, "the download prompt after the retries");

        var waits = run.Log.Messages.Where(m => m.EndsWith("s后ReFetch RemoteConfig", StringComparison.Ordinal)).ToList();
        Assert.Equal(["1s后ReFetch RemoteConfig", "2s后ReFetch RemoteConfig", "4s后ReFetch RemoteConfig"], waits);
        Assert.Equal(4, run.Log.Messages.Count(m => m.StartsWith("remoteConfigUrl: ", StringComparison.Ordinal)));
        Assert.Single(run.Log.Messages, m => m.StartsWith("RemoteConfig: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_remote_configuration_outage_is_retried_at_most_eight_seconds_apart_with_the_retry_shown_under_the_bar()
    {
        using var server = DevServerProcess.StartContent(_content.Content.CdnRoot);
        server.SetFaults(new { Path = RCONFIG, FailFirst = 6, Status = 500 });
        using var run = new PatchFlowRun(_content.Content, server.BaseUrl);
        run.Boot();

        // The fifth wait is the second one of eight seconds (1, 2, 4, 8, 8), so the tip must show
        // both the capped delay and the attempt number 5.
        run.StepUntil(() => run.Log.Messages.Count(m => m.EndsWith("s后ReFetch RemoteConfig", StringComparison.Ordinal)) == 5, "the fifth retry");
        Assert.Equal("获取资源版本号失败，8秒后重试（第5次）", run.Window.Skin.textTip!.Text);
        // The bar creeps on meanwhile; the text stays.
        run.Host.RunFrames(60);
        Assert.Equal("获取资源版本号失败，8秒后重试（第5次）", run.Window.Skin.textTip.Text);

        run.StepUntil(() => run.FoundUpdates == 1, "the download prompt after the retries");
        var waits = run.Log.Messages.Where(m => m.EndsWith("s后ReFetch RemoteConfig", StringComparison.Ordinal)).ToList();
        // Doubling stops at eight: six failures wait 1, 2, 4, 8, 8 and 8 seconds, and the seventh
        // request succeeds.
        Assert.Equal(["1s后ReFetch RemoteConfig", "2s后ReFetch RemoteConfig", "4s后ReFetch RemoteConfig",
            "8s后ReFetch RemoteConfig", "8s后ReFetch RemoteConfig", "8s后ReFetch RemoteConfig"], waits);
        // The prompt's own text takes the place of the retry's: nothing downloaded yet, of the whole size.
        Assert.StartsWith("0.0MB/", run.Window.Skin.textTip.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_remote_configuration_forcing_an_update_stops_in_the_version_step_with_the_prompt()
    {
        using var cdn = new TempDir("forcedcdn");
        // The configuration is about to be overwritten, and the fixture's folder is shared with
        // the other tests, so this one works on its own copy.
        CopyTree(_content.Content.CdnRoot, cdn.Path);
        // The resource version stays valid, so the minimum client version is what stops the flow:
        // 9.0.0 is above the 1.0.0 that the client reports in the log line checked below.
        File.WriteAllText(Path.Combine(cdn.Path, RCONFIG),
            "{\"ResVer\":\"" + SampleContentFixture.VERSION + "\",\"MinForceUpdateVersion\":\"9.0.0\"}");
        using var server = DevServerProcess.StartContent(cdn.Path);
        using var run = new PatchFlowRun(_content.Content, server.BaseUrl);
        var succeeded = 0;
        // Registered before Boot so that an early event cannot slip past the counter.
        Engine.Framework.Events.EventBus.AddListener<PatchEventDefine.PackageVersionUpdateSuccess>(_ => succeeded++);
        run.Boot();

        run.StepUntil(() => run.ShownBoxes.Count == 1, "the forced-update prompt");
        // Further frames give a wrongly continuing flow time to leave the version step, raise the
        // success event or log the start of the manifest step; the checks below would then fail.
        run.Host.RunFrames(120);

        Assert.Equal(typeof(FsmUpdateVersion), run.State);
        Assert.Equal(0, succeeded);
        // The whole log on failure: this line has once been missing while the prompt was shown.
        Assert.True(run.Log.Messages.Contains("提示强更, 1.0.0->9.0.0"), "log:\n" + string.Join("\n", run.Log.Messages));
        Assert.DoesNotContain(run.Log.Messages, m => m == "更新资源清单！");
        Assert.Equal("检测到版本更新，请重启游戏", run.PressOnlyBox());
        Assert.Contains("ForceUpdate:检测到版本更新，请重启游戏:确认", run.Platform!.Calls);
        Assert.Equal(typeof(FsmUpdateVersion), run.State);
    }

    [Fact]
    public void A_failing_manifest_shows_its_box_and_the_answer_retries_only_the_manifest()
    {
        using var server = DevServerProcess.StartContent(_content.Content.CdnRoot);
        var manifest = SampleContentFixture.SERVER_FOLDER + "/DefaultPackage_" + SampleContentFixture.VERSION + ".json";
        var hash = SampleContentFixture.SERVER_FOLDER + "/DefaultPackage_" + SampleContentFixture.VERSION + ".hash";
        // Both files fail here, so the box has to speak of the network. With only the manifest
        // corrupted the flow reports a failed verification instead, as the next test shows.
        server.SetFaults(new { Path = manifest, Status = 500 }, new { Path = hash, Status = 500 });
        using var run = new PatchFlowRun(_content.Content, server.BaseUrl);
        run.Boot();

        run.StepUntil(() => run.ShownBoxes.Count == 1, "the manifest failure box");
        Assert.Equal(typeof(FsmUpdateManifest), run.State);
        Assert.Equal("更新清单失败，请检查网络状态", run.ShownBoxes[0].Content);
        // Taken while the box is open. The same count after the retry proves that the remote
        // configuration was not requested again.
        var fetches = run.Log.Messages.Count(m => m.StartsWith("remoteConfigUrl: ", StringComparison.Ordinal));

        server.ClearFaults();
        run.PressOnlyBox();
        run.StepUntil(() => run.FoundUpdates == 1, "the download prompt after the retry");
        Assert.Equal(fetches, run.Log.Messages.Count(m => m.StartsWith("remoteConfigUrl: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_manifest_that_does_not_match_its_hash_file_is_reported_as_invalid_not_as_a_network_failure()
    {
        using var server = DevServerProcess.StartContent(_content.Content.CdnRoot);
        var manifest = SampleContentFixture.SERVER_FOLDER + "/DefaultPackage_" + SampleContentFixture.VERSION + ".json";
        // The hash file is still served as it is, so the altered manifest arrives but does not
        // match it.
        server.SetFaults(new { Path = manifest, Corrupt = true });
        using var run = new PatchFlowRun(_content.Content, server.BaseUrl);
        run.Boot();

        run.StepUntil(() => run.ShownBoxes.Count == 1, "the manifest failure box");
        Assert.Equal(typeof(FsmUpdateManifest), run.State);
        Assert.Equal("资源清单校验失败，请稍后重试", run.ShownBoxes[0].Content);

        server.ClearFaults();
        run.PressOnlyBox();
        run.StepUntil(() => run.FoundUpdates == 1, "the download prompt after the retry");
    }

    [Fact]
    public void A_failing_file_shows_its_box_and_the_answer_downloads_what_is_still_missing()
    {
        using var server = DevServerProcess.StartContent(_content.Content.CdnRoot);
        using var run = new PatchFlowRun(_content.Content, server.BaseUrl);
        run.Boot();
        run.StepUntil(() => run.FoundUpdates == 1, "the download prompt");
        var files = PatchManager.Instance.Downloader!.FileNames;
        var broken = files[0];
        // Set only after the prompt, when the configuration and manifest have already been fetched
        // and the file names are known.
        server.SetFaults(new { Path = SampleContentFixture.SERVER_FOLDER + "/" + broken, Status = 500 });

        run.PressOnlyBox();
        run.StepUntil(() => run.ShownBoxes.Count == 1, "the download failure box");
        Assert.Equal("下载文件失败：" + broken, run.ShownBoxes[0].Content);
        Assert.Equal(typeof(FsmDownloadFiles), run.State);
        // A player reads the box first; by then the other transfers of this download have ended.
        var first = PatchManager.Instance.Downloader!;
        run.StepUntil(() => first.IsDone, "the end of the failed download");
        Assert.Equal(Engine.Assets.Operations.OperationStatus.Failed, first.Status);

        server.ClearFaults();
        run.PressOnlyBox();
        run.StepUntil(() => run.FoundUpdates == 2, "a fresh download prompt");
        // Read again from PatchManager, because the second prompt belongs to a new downloader.
        var missing = PatchManager.Instance.Downloader!.FileNames;
        Assert.Contains(broken, missing);
        // How many of the other files finished in the first attempt depends on timing, so the new
        // list may be shorter than the old one or just as long. Only the broken file is certain to
        // be in it.
        Assert.True(missing.Count <= files.Count);
        run.PressOnlyBox();
        run.StepUntil(() => run.GameLogicRunning, "GameScriptStart.Run after the retry");
    }

    [Fact]
    public void Every_file_failing_shows_one_box_that_counts_them_and_one_press_retries_them_all()
    {
        using var server = DevServerProcess.StartContent(_content.Content.CdnRoot);
        using var run = new PatchFlowRun(_content.Content, server.BaseUrl);
        run.Boot();
        run.StepUntil(() => run.FoundUpdates == 1, "the download prompt");
        var downloader = PatchManager.Instance.Downloader!;
        // The wildcard would also hit the configuration and the manifest, so it must wait until
        // the prompt shows that both have been loaded.
        server.SetFaults(new { Path = "*", Status = 500 });

        run.PressOnlyBox();
        // Waiting for the whole download to end lets each failure come in before the boxes are
        // counted; a box per file would break the Assert.Single below.
        run.StepUntil(() => downloader.IsDone, "the end of the failed download");

        Assert.Equal(downloader.TotalDownloadCount + "个文件下载失败，请检查网络状态", Assert.Single(run.ShownBoxes).Content);
        server.ClearFaults();
        run.PressOnlyBox();
        // The second prompt is there without a frame being stepped, so the next press answers that
        // prompt and not the failure box.
        Assert.Equal(2, run.FoundUpdates);
        run.PressOnlyBox();
        run.StepUntil(() => run.GameLogicRunning, "GameScriptStart.Run after the retry");
    }

    [Fact]
    public void Retrying_at_once_while_other_transfers_still_hold_their_files_downloads_everything()
    {
        using var server = DevServerProcess.StartContent(_content.Content.CdnRoot);
        using var run = new PatchFlowRun(_content.Content, server.BaseUrl);
        run.Boot();
        run.StepUntil(() => run.FoundUpdates == 1, "the download prompt");
        var broken = PatchManager.Instance.Downloader!.FileNames[0];
        // One file fails; every other transfer stalls part-way with its part file open.
        server.SetFaults(new { Path = SampleContentFixture.SERVER_FOLDER + "/" + broken, Status = 500 }, new { Path = "*", StallAfter = 4096 });

        run.PressOnlyBox();
        run.StepUntil(() => run.ShownBoxes.Count == 1, "the download failure box");
        var first = PatchManager.Instance.Downloader!;
        // Guards the premise of the test: if the stalled transfers had already ended, the retry
        // would not compete with them for their part files.
        Assert.False(first.IsDone);
        run.PressOnlyBox();
        // Cleared only after the press, so the retry begins while the old transfers are still
        // stalled.
        server.ClearFaults();
        Assert.Equal(2, run.FoundUpdates);
        Assert.StartsWith("检测到更新（文件数 ", run.PressOnlyBox(), StringComparison.Ordinal);

        run.StepUntil(() => run.GameLogicRunning, "GameScriptStart.Run after the retry");
        // The first downloader must have been cancelled by the retry rather than left running
        // beside the new one.
        Assert.Equal("Download cancelled.", first.Error);
        // This is the Windows sharing-violation text, which would appear if a new transfer opened
        // a part file that an old one still held.
        Assert.DoesNotContain(run.Log.Messages, m => m.Contains("being used by another process", StringComparison.Ordinal));
    }

    /// <summary>
    /// Recreates the tree below the target folder: from/a/b.json becomes to/a/b.json. Folders
    /// without files are not carried over, and File.Copy throws if a target exists, so the
    /// destination should be fresh.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
