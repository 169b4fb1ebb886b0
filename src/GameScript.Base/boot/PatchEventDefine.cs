using Engine.Assets.Download;
using Engine.Framework.Events;

namespace Game.BaseSystem;

/// <summary>Messages the patch states send for the patch window to show.</summary>
public static class PatchEventDefine
{
    // One shared message: every send overwrites it; listeners never keep it.
    private static ProgressBarEvent? progressBarEventMsg;

    /// <summary>Package initialisation failed.</summary>
    public sealed class InitializeFailed : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new InitializeFailed());
    }

    /// <summary>A patch step began; <see cref="Tips"/> is its display text.</summary>
    public sealed class PatchStatesChange : IEventMessage
    {
        public string Tips = "";

        public static void SendEventMessage(string tips) => EventBus.SendMessage(new PatchStatesChange { Tips = tips });
    }

    /// <summary>Files need downloading.</summary>
    public sealed class FoundUpdateFiles : IEventMessage
    {
        public int TotalCount;
        public long TotalSizeBytes;

        public static void SendEventMessage(int totalCount, long totalSizeBytes) =>
            EventBus.SendMessage(new FoundUpdateFiles { TotalCount = totalCount, TotalSizeBytes = totalSizeBytes });
    }

    /// <summary>Download progress.</summary>
    public sealed class DownloadProgressUpdate : IEventMessage
    {
        public int TotalDownloadCount;
        public int CurrentDownloadCount;
        public long TotalDownloadSizeBytes;
        public long CurrentDownloadSizeBytes;

        public static void SendEventMessage(int totalDownloadCount, int currentDownloadCount, long totalDownloadSizeBytes, long currentDownloadSizeBytes) =>
            EventBus.SendMessage(new DownloadProgressUpdate
            {
                TotalDownloadCount = totalDownloadCount,
                CurrentDownloadCount = currentDownloadCount,
                TotalDownloadSizeBytes = totalDownloadSizeBytes,
                CurrentDownloadSizeBytes = currentDownloadSizeBytes,
            });
    }

    /// <summary>The version step failed (kept for the window; the version step itself retries instead).</summary>
    public sealed class PackageVersionUpdateFailed : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new PackageVersionUpdateFailed());
    }

    /// <summary>The version step chose the resource version.</summary>
    public sealed class PackageVersionUpdateSuccess : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new PackageVersionUpdateSuccess());
    }

    /// <summary>The manifest update failed; <see cref="Kind"/> says whether the network, the manifest or the cache is at fault.</summary>
    public sealed class PatchManifestUpdateFailed : IEventMessage
    {
        public FailureKind Kind;

        public static void SendEventMessage(FailureKind kind = FailureKind.Network) => EventBus.SendMessage(new PatchManifestUpdateFailed { Kind = kind });
    }

    /// <summary>A file failed to download after its tries; <see cref="Kind"/> says whether the network, the file or the cache is at fault.</summary>
    public sealed class WebFileDownloadFailed : IEventMessage
    {
        public string FileName = "";
        public string Error = "";
        public FailureKind Kind;

        public static void SendEventMessage(string fileName, string error, FailureKind kind = FailureKind.Network) =>
            EventBus.SendMessage(new WebFileDownloadFailed { FileName = fileName, Error = error, Kind = kind });
    }

    /// <summary>The remote configuration could not be fetched; try <see cref="TryCount"/> + 1 follows after <see cref="WaitSeconds"/>.</summary>
    public sealed class RemoteConfigRetry : IEventMessage
    {
        public float WaitSeconds;
        public int TryCount;

        public static void SendEventMessage(float waitSeconds, int tryCount) =>
            EventBus.SendMessage(new RemoteConfigRetry { WaitSeconds = waitSeconds, TryCount = tryCount });
    }

    /// <summary>An asynchronous patch step completed.</summary>
    public sealed class ProgressBarEvent : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(progressBarEventMsg ??= new ProgressBarEvent());
    }

    /// <summary>The application must be updated; the prompt's button runs <see cref="action"/>.</summary>
    public sealed class PromptUserForceUpdate : IEventMessage
    {
        public string contentStr = "";
        public Action? action;

        public static void SendEventMessage(string contentStr, Action action) =>
            EventBus.SendMessage(new PromptUserForceUpdate { contentStr = contentStr, action = action });
    }
}
