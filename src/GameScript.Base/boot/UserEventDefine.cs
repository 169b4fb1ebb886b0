using Engine.Framework.Events;

namespace Game.BaseSystem;

/// <summary>The patch window's answers; each moves the patch machine to a state.</summary>
public static class UserEventDefine
{
    /// <summary>Retry the package initialisation.</summary>
    public sealed class UserTryInitialize : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new UserTryInitialize());
    }

    /// <summary>Start downloading the files found.</summary>
    public sealed class UserBeginDownloadWebFiles : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new UserBeginDownloadWebFiles());
    }

    /// <summary>Retry the version step.</summary>
    public sealed class UserTryUpdatePackageVersion : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new UserTryUpdatePackageVersion());
    }

    /// <summary>Retry the manifest update.</summary>
    public sealed class UserTryUpdatePatchManifest : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new UserTryUpdatePatchManifest());
    }

    /// <summary>Build a fresh downloader for what is still missing.</summary>
    public sealed class UserTryDownloadWebFiles : IEventMessage
    {
        public static void SendEventMessage() => EventBus.SendMessage(new UserTryDownloadWebFiles());
    }
}
