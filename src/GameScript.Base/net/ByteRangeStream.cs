/*
 * Feeds the inflater of CompressedMsgHandler from a slice of the caller's array. Reset selects the
 * bytes behind the length prefix, Read and ReadByte consume them forward only, and a final Reset
 * to an empty array drops the reference to the message. The bytes are not copied, so the array
 * must stay unchanged while it is read.
 */
namespace Game.BaseSystem.Net;

/// <summary>
/// A read-only stream over a byte range that can be pointed at the next range, so the compressed
/// handler feeds its inflater without allocating a view per message.
/// </summary>
internal sealed class ByteRangeStream : Stream
{
    private byte[] _data = [];
    /// <summary>
    /// Absolute indexes into _data, kept so that _start &lt;= _position &lt;= _end.
    /// </summary>
    private int _start;
    private int _end;
    private int _position;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => _end - _start;

    public override long Position
    {
        get => _position - _start;
        set => throw new NotSupportedException();
    }

    public void Reset(byte[] data, int offset, int length)
    {
        // The unsigned casts turn negative values into huge ones, so each comparison checks both
        // bounds, and the subtraction cannot overflow as offset + length could. With 10 bytes,
        // offset 4 allows lengths 0 to 6.
        if ((uint)offset > (uint)data.Length || (uint)length > (uint)(data.Length - offset))
        {
            throw new ArgumentOutOfRangeException(nameof(length), $"Range {offset}+{length} is outside a buffer of {data.Length} bytes.");
        }
        _data = data;
        _start = offset;
        _end = offset + length;
        _position = offset;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // At the end of the range n is 0, which tells the reader the data is over even if the
        // array continues.
        var n = Math.Min(buffer.Length, _end - _position);
        _data.AsSpan(_position, n).CopyTo(buffer);
        _position += n;
        return n;
    }

    public override int ReadByte() => _position < _end ? _data[_position++] : -1;

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
        => Task.FromResult(Read(buffer, offset, count));

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        => ValueTask.FromResult(Read(buffer.Span));

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
