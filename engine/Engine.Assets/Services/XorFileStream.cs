namespace Engine.Assets;

/// <summary>
/// A file stream that XORs every byte it delivers with a one-byte key, in place in the caller's buffer:
/// only the bytes a read actually returned are changed.
/// </summary>
public class XorFileStream : FileStream
{
    // A larger file buffer than the loader's 1 KiB reads keeps the reads out of the kernel.
    private const int FILE_BUFFER_SIZE = 64 * 1024;

    // FileStream routes some read overloads through others; only the outermost call unscrambles.
    private bool _reading;

    public XorFileStream(string path, FileMode mode, FileAccess access, FileShare share, byte key)
        : base(path, mode, access, share, FILE_BUFFER_SIZE)
    {
        Key = key;
    }

    public byte Key { get; }

    public override int Read(byte[] buffer, int offset, int count)
    {
        if (_reading)
        {
            return base.Read(buffer, offset, count);
        }
        _reading = true;
        try
        {
            var read = base.Read(buffer, offset, count);
            XorScrambler.Apply(buffer.AsSpan(offset, read), Key);
            return read;
        }
        finally
        {
            _reading = false;
        }
    }

    public override int Read(Span<byte> buffer)
    {
        if (_reading)
        {
            return base.Read(buffer);
        }
        _reading = true;
        try
        {
            var read = base.Read(buffer);
            XorScrambler.Apply(buffer[..read], Key);
            return read;
        }
        finally
        {
            _reading = false;
        }
    }

    public override int ReadByte()
    {
        if (_reading)
        {
            return base.ReadByte();
        }
        _reading = true;
        try
        {
            var b = base.ReadByte();
            return b < 0 ? b : b ^ Key;
        }
        finally
        {
            _reading = false;
        }
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (_reading)
        {
            return await base.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        }
        _reading = true;
        try
        {
            var read = await base.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
            XorScrambler.Apply(buffer.Span[..read], Key);
            return read;
        }
        finally
        {
            _reading = false;
        }
    }

    // The base copies straight from the file; copy through Read so the bytes are unscrambled.
    public override void CopyTo(Stream destination, int bufferSize)
    {
        var buffer = new byte[bufferSize];
        int read;
        while ((read = Read(buffer, 0, buffer.Length)) > 0)
        {
            destination.Write(buffer, 0, read);
        }
    }

    public override async Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken)
    {
        var buffer = new byte[bufferSize];
        int read;
        while ((read = await ReadAsync(buffer, cancellationToken).ConfigureAwait(false)) > 0)
        {
            await destination.WriteAsync(buffer.AsMemory(0, read), cancellationToken).ConfigureAwait(false);
        }
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
}
