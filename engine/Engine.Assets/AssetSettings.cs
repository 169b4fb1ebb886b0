using Engine.Core.Loop;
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

    /// <summary>
    /// Slowest transfer a download keeps: one that receives fewer than this many bytes per second over a whole
    /// <see cref="TransferRateWindow"/> fails that try (a stalled or dripping server), and the next try resumes.
    /// </summary>
    public long MinTransferBytesPerSecond { get; set; } = 1024;

    public TimeSpan TransferRateWindow { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// The clock transfer rates are measured on. The network runs on wall time even where the frame loop runs on a
    /// manual clock faster than real time; a test of slow transfers gives its own manual clock here.
    /// </summary>
    public IClock TransferClock { get; set; } = new RealClock();

    /// <summary>Free bytes on the volume holding a folder; replaceable so a full disk can be simulated.</summary>
    public Func<string, long> FreeDiskSpace { get; set; } = DefaultFreeDiskSpace;

    private static long DefaultFreeDiskSpace(string folder)
    {
        Directory.CreateDirectory(folder);
        return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
    }
}
