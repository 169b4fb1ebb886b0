using Engine.Core.Loop;
using Engine.UI.Templates;

namespace Game.BaseSystem;

/// <summary>
/// The built-in files the patch flow reads before its first frame (the patch window's template, the version record),
/// read and checked on worker threads while the window opens. Once the running host has it (<see cref="Install"/>),
/// <see cref="BuiltinViews"/> and <see cref="VersionManager"/> take a read of the very file they want instead of
/// reading it again; a read that failed fails there, with the exception or log line a read there would have given.
/// </summary>
public sealed class BootPrefetch
{
    private readonly string _viewPath;
    private readonly string _versionRecordPath;
    private Prefetch<ViewTemplate>? _view;
    private Prefetch<VersionManager.BuiltInRecordRead>? _versionRecord;

    private BootPrefetch(string builtinFolder)
    {
        _viewPath = BuiltinViews.PathOf(builtinFolder, FsmPatchPrepare.PATCH_WINDOW_TEMPLATE);
        _view = Prefetch<ViewTemplate>.Start(() => BuiltinViews.Load(builtinFolder, FsmPatchPrepare.PATCH_WINDOW_TEMPLATE));
        _versionRecordPath = VersionManager.BuiltInRecordPath(builtinFolder);
        _versionRecord = Prefetch<VersionManager.BuiltInRecordRead>.Start(() => VersionManager.ReadBuiltInRecord(_versionRecordPath));
    }

    /// <summary>Starts the reads of the files in <paramref name="builtinFolder"/>; needs no host.</summary>
    public static BootPrefetch Start(string builtinFolder) => new(builtinFolder);

    /// <summary>Hands the reads to the running host (main thread), for the start-up to take.</summary>
    public void Install() => HostState<Installed>.Value.Prefetch = this;

    /// <summary>The prefetched template at <paramref name="path"/>, once; null when none was read ahead.</summary>
    internal static ViewTemplate? TakeView(string path)
    {
        var prefetch = HostState<Installed>.Existing?.Prefetch;
        if (prefetch?._view is not { } view || !string.Equals(prefetch._viewPath, path, StringComparison.Ordinal))
        {
            return null;
        }
        prefetch._view = null;
        return view.Value;
    }

    /// <summary>The prefetched version record at <paramref name="path"/>, once; null when none was read ahead.</summary>
    internal static VersionManager.BuiltInRecordRead? TakeVersionRecord(string path)
    {
        var prefetch = HostState<Installed>.Existing?.Prefetch;
        if (prefetch?._versionRecord is not { } record || !string.Equals(prefetch._versionRecordPath, path, StringComparison.Ordinal))
        {
            return null;
        }
        prefetch._versionRecord = null;
        return record.Value;
    }

    private sealed class Installed
    {
        public BootPrefetch? Prefetch;
    }
}
