using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine.Assets.Download;

/// <summary>
/// Starts writing a file's received bytes to disk while the rest still arrives (Linux sync_file_range), so the
/// flush that must precede the rename into the cache finds little left to write. Elsewhere it does nothing:
/// the final flush alone keeps the guarantee, only later.
/// </summary>
internal static class EarlyWriteback
{
    /// <summary>Bytes written between two writeback requests.</summary>
    public const long STEP_BYTES = 4L << 20;

    private const uint SYNC_FILE_RANGE_WRITE = 2;

    /// <summary>Asks the kernel to start writing [<paramref name="offset"/>, +<paramref name="count"/>) without waiting for it.</summary>
    public static void Start(SafeFileHandle file, long offset, long count)
    {
        if (!OperatingSystem.IsLinux() || file.IsInvalid || file.IsClosed)
        {
            return;
        }
        // A failure only loses the head start; the flush before the rename still writes everything.
        _ = SyncFileRange((int)file.DangerousGetHandle(), offset, count, SYNC_FILE_RANGE_WRITE);
    }

    // Blittable arguments only, so the runtime's own marshalling needs no unsafe code in this project.
    [DllImport("libc", EntryPoint = "sync_file_range", SetLastError = true)]
    private static extern int SyncFileRange(int fd, long offset, long nbytes, uint flags);
}
