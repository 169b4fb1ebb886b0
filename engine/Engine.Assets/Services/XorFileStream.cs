using System.IO.MemoryMappedFiles;

namespace Engine.Assets.Services;

/// <summary>
/// A file stream that XORs every byte it delivers with a one-byte key, in place in the caller's buffer:
/// only the bytes a read actually returned are changed. Opened read-only, reads copy straight from a
/// mapping of the file, so the loader's small reads cost one copy instead of a kernel copy into a
/// buffer plus a second copy out of it; the stream's position is the file stream's as usual.
/// </summary>
public class XorFileStream : FileStream
{
    // Only writable opens read through the file stream's own buffer; a larger one than the loader's
    // 1 KiB reads keeps those reads out of the kernel.
    private const int FILE_BUFFER_SIZE = 64 * 1024;

    // FileStream routes some read overloads through others; only the outermost call unscrambles.
    private bool _reading;
    private MemoryMappedFile? _map;
    private MemoryMappedViewStream? _view;
    private bool _mapTried;

    public XorFileStream(string path, FileMode mode, FileAccess access, FileShare share, byte key)
        : base(path, mode, access, share, access == FileAccess.Read ? 1 : FILE_BUFFER_SIZE)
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
        ValidateBufferArguments(buffer, offset, count);
        return Read(buffer.AsSpan(offset, count));
    }

    public override int Read(Span<byte> buffer)
    {
        if (_reading)
        {
            return base.Read(buffer);
        }
        var mapped = ReadMappedAndUnscramble(buffer);
        if (mapped >= 0)
        {
            return mapped;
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
        Span<byte> one = stackalloc byte[1];
        return Read(one) == 0 ? -1 : one[0];
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (_reading)
        {
            return await base.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        }
        cancellationToken.ThrowIfCancellationRequested();
        var mapped = ReadMappedAndUnscramble(buffer.Span);
        if (mapped >= 0)
        {
            return mapped;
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

    // A derived file stream's base memory read comes back here with an array; it must not loop.
    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        _reading
            ? base.ReadAsync(buffer, offset, count, cancellationToken)
            : ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _view?.Dispose();
            _map?.Dispose();
            _view = null;
            _map = null;
        }
        base.Dispose(disposing);
    }

    private int ReadMappedAndUnscramble(Span<byte> buffer)
    {
        var read = ReadMapped(buffer);
        if (read > 0)
        {
            XorScrambler.Apply(buffer[..read], Key);
        }
        return read;
    }

    /// <summary>Reads at the stream's position from the mapping; -1 when the file stream must read instead.</summary>
    private int ReadMapped(Span<byte> buffer)
    {
        var view = View();
        if (view == null)
        {
            return -1;
        }
        var position = Position;
        if (position >= view.Length)
        {
            // Past the mapped length (the file grew, or this is its end): the file stream tells.
            return -1;
        }
        view.Position = position;
        var read = view.Read(buffer);
        Position = position + read;
        return read;
    }

    private MemoryMappedViewStream? View()
    {
        if (_mapTried)
        {
            return _view;
        }
        _mapTried = true;
        // Mapped only when nothing can write through this stream; an empty file cannot be mapped.
        if (CanWrite || !CanSeek || Length == 0)
        {
            return null;
        }
        try
        {
            _map = MemoryMappedFile.CreateFromFile(this, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: true);
            _view = _map.CreateViewStream(0, 0, MemoryMappedFileAccess.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _map?.Dispose();
            _map = null;
        }
        return _view;
    }
}
