using Engine.Assets.Operations;
using static Game.BaseSystem.PatchEventDefine;

namespace Game.BaseSystem;

/// <summary>Downloads the files the downloader found, reporting progress and failed files.</summary>
public sealed class FsmDownloadFiles : PatchStateNode
{
    public override void OnEnter(object? param)
    {
        GameLogger.Info("开始下载补丁文件！");
        PatchStatesChange.SendEventMessage(PatchString.DOWNLOAD_PATCH_FILES);
        BeginDownload();
    }

    private void BeginDownload()
    {
        var downloader = PatchManager.Instance.Downloader;
        if (downloader == null)
        {
            // Reached by a user event before any downloader exists: build one first.
            _machine.ChangeState<FsmCreateDownloader>();
            return;
        }
        if (downloader.IsStarted)
        {
            // A second answer while downloading: the completion hooked by the first one still finishes the state.
            // A stale answer after a successful download (while the last state preloads) leads back there.
            if (downloader.IsDone && downloader.Status == OperationStatus.Succeeded)
            {
                _machine.ChangeState<FsmPatchDone>();
            }
            return;
        }
        downloader.OnDownloadErrorCallback = WebFileDownloadFailed.SendEventMessage;
        downloader.OnDownloadProgressCallback = DownloadProgressUpdate.SendEventMessage;
        // Completion moves on in the frame the last file lands, not in the next one.
        downloader.Completed += OnDownloadEnded;
        downloader.BeginDownload();
    }

    private void OnDownloadEnded(AsyncOperationBase downloader)
    {
        if (downloader.Status == OperationStatus.Succeeded)
        {
            _machine.ChangeState<FsmPatchDone>();
        }
    }
}
