using Engine.Assets.Services;

namespace Engine.Assets.Tests;

/// <summary>The decryption service the client uses, as a test double of the same contract.</summary>
public sealed class TestDecryption : IDecryptionServices
{
    public int StreamsOpened { get; private set; }

    public ulong LoadFromFileOffset(DecryptFileInfo fileInfo) => BundleScrambling.FILE_OFFSET;

    public byte[] LoadFromMemory(DecryptFileInfo fileInfo) => throw new NotImplementedException();

    public Stream LoadFromStream(DecryptFileInfo fileInfo)
    {
        StreamsOpened++;
        return new XorFileStream(fileInfo.FilePath, FileMode.Open, FileAccess.Read, FileShare.Read, BundleScrambling.DEFAULT_XOR_KEY);
    }

    public uint GetManagedReadBufferSize() => 1024;
}
