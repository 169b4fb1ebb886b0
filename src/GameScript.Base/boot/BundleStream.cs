using Engine.Assets.Services;

namespace Game.BaseSystem;

/// <summary>
/// A read stream over one XOR-scrambled bundle file: each read unscrambles, in place, exactly the bytes
/// it delivered.
/// </summary>
public sealed class BundleStream : XorFileStream
{
    /// <summary>The scrambling key: the same build setting the pack tool scrambles with.</summary>
    public const byte KEY = BundleScrambling.DEFAULT_XOR_KEY;

    public BundleStream(string path, FileMode mode, FileAccess access, FileShare share)
        : base(path, mode, access, share, KEY)
    {
    }

    public BundleStream(string path, FileMode mode)
        : base(path, mode, mode == FileMode.Append ? FileAccess.Write : FileAccess.ReadWrite, FileShare.Read, KEY)
    {
    }
}
