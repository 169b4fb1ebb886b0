using Engine.Core.Platform;

namespace Engine.Assets;

/// <summary>Folders and switches of the asset package manager.</summary>
public sealed class AssetSettings
{
    /// <summary>Writable folder of downloaded package files, one sub-folder per package.</summary>
    public string CacheRoot { get; set; } = Path.Combine(Application.PersistentDataPath, "AssetCache");

    /// <summary>Read-only folder of the package files shipped with the application, one sub-folder per package.</summary>
    public string BuiltinRoot { get; set; } = Application.StreamingAssetsPath;

    /// <summary>Off on web players: nothing is written to disk and loads fetch from the content server.</summary>
    public bool FileCacheEnabled { get; set; } = true;

    /// <summary>Free bytes on the volume holding a folder; replaceable so a full disk can be simulated.</summary>
    public Func<string, long> FreeDiskSpace { get; set; } = DefaultFreeDiskSpace;

    private static long DefaultFreeDiskSpace(string folder)
    {
        Directory.CreateDirectory(folder);
        return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
    }
}
