using Engine.Assets;
using static Game.BaseSystem.PatchEventDefine;

namespace Game.BaseSystem;

/// <summary>Builds a downloader for every missing file and asks the player before downloading.</summary>
public sealed class FsmCreateDownloader : PatchStateNode
{
    private const int DOWNLOADING_MAX_NUMBER = 10;
    private const int FAILED_TRY_AGAIN = 3;

    public override void OnEnter(object? param)
    {
        GameLogger.Info("创建补丁下载器！");
        PlatformAPI.Instance.BuryingPoint(PlatformAPI.BuryPointType.UpdateResources, 1);
        PlatformAPI.Instance.TDTrack(PlatformAPI.TrackEventName.UpdateResBegin, null);
        PatchStatesChange.SendEventMessage(PatchString.CREATE_PATCH_DOWNLOADERS);
        CreateDownloader();
    }

    private void CreateDownloader()
    {
        var package = AssetPackageManager.GetPackage(PackageSettings.DEFAULT_PACKAGE);
        // A retry may come while the earlier downloader still fetches other files; two writers of one file would collide.
        PatchManager.Instance.Downloader?.CancelDownload();
        var downloader = package.CreateResourceDownloader(DOWNLOADING_MAX_NUMBER, FAILED_TRY_AGAIN);
        PatchManager.Instance.Downloader = downloader;

        ProgressBarEvent.SendEventMessage();
        if (downloader.TotalDownloadCount == 0)
        {
            GameLogger.Info("Not found any download files !");
            _machine.ChangeState<FsmDownloadOver>();
            return;
        }
        GameLogger.Info(string.Format("Found total {0} files that need download ！", downloader.TotalDownloadCount));
        // The machine stays here until the player answers.
        FoundUpdateFiles.SendEventMessage(downloader.TotalDownloadCount, downloader.TotalDownloadBytes);
    }
}
