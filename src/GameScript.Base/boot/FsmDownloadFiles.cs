using System.Collections;
using Engine.Assets.Operations;
using Engine.Framework.Coroutines;
using Engine.Framework.Singletons;
using static Game.BaseSystem.PatchEventDefine;

namespace Game.BaseSystem;

/// <summary>Downloads the files the downloader found, reporting progress and failed files.</summary>
public sealed class FsmDownloadFiles : PatchStateNode
{
    public override void OnEnter(object? param)
    {
        GameLogger.Info("开始下载补丁文件！");
        PatchStatesChange.SendEventMessage(PatchString.DOWNLOAD_PATCH_FILES);
        SingletonHost.StartCoroutine(BeginDownload());
    }

    private IEnumerator BeginDownload()
    {
        var downloader = PatchManager.Instance.Downloader;
        if (downloader == null)
        {
            // Reached by a user event before any downloader exists: build one first.
            _machine.ChangeState<FsmCreateDownloader>();
            yield break;
        }
        if (downloader.IsStarted)
        {
            // A second answer while downloading: the task started by the first one still finishes the state.
            // A stale answer after a successful download (while the last state preloads) leads back there.
            if (downloader.IsDone && downloader.Status == OperationStatus.Succeeded)
            {
                _machine.ChangeState<FsmPatchDone>();
            }
            yield break;
        }
        downloader.OnDownloadErrorCallback = WebFileDownloadFailed.SendEventMessage;
        downloader.OnDownloadProgressCallback = DownloadProgressUpdate.SendEventMessage;
        downloader.BeginDownload();
        yield return new WaitUntil(() => downloader.IsDone);

        if (downloader.Status == OperationStatus.Succeeded)
        {
            _machine.ChangeState<FsmPatchDone>();
        }
    }
}
