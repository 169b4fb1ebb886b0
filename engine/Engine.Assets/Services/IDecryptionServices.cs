namespace Engine.Assets.Services;

/// <summary>
/// Unscrambles bundle files; the loader calls the method matching the bundle's recorded
/// <see cref="Engine.Assets.Manifest.LoadMethod"/>.
/// </summary>
public interface IDecryptionServices
{
    /// <summary>Number of leading bytes the loader skips.</summary>
    ulong LoadFromFileOffset(DecryptFileInfo fileInfo);

    /// <summary>The unscrambled bytes of the whole bundle.</summary>
    byte[] LoadFromMemory(DecryptFileInfo fileInfo);

    /// <summary>A stream delivering the unscrambled bytes; the loader disposes it.</summary>
    Stream LoadFromStream(DecryptFileInfo fileInfo);

    /// <summary>Bytes per read the loader asks of the stream.</summary>
    uint GetManagedReadBufferSize();
}
