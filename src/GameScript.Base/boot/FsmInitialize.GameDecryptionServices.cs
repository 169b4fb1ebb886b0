using Engine.Assets.Services;

namespace Game.BaseSystem;

public sealed partial class FsmInitialize
{
    /// <summary>The decryption service handed to the asset package manager for scrambled bundles.</summary>
    public sealed class GameDecryptionServices : IDecryptionServices
    {
        private const uint MANAGED_READ_BUFFER_SIZE = 1024;

        public ulong LoadFromFileOffset(DecryptFileInfo fileInfo) => BundleScrambling.FILE_OFFSET;

        public byte[] LoadFromMemory(DecryptFileInfo fileInfo) => throw new NotImplementedException();

        /// <summary>
        /// FileShare.Read lets other readers open the same bundle while this stream is open.
        /// </summary>
        public Stream LoadFromStream(DecryptFileInfo fileInfo) =>
            new BundleStream(fileInfo.FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);

        public uint GetManagedReadBufferSize() => MANAGED_READ_BUFFER_SIZE;
    }
}
