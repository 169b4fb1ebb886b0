using System.IO.Compression;
using Google.Protobuf;

namespace Game.BaseSystem.Net;

/// <summary>
/// Handler of a compressed body: a signed 32-bit little-endian inflated length, then raw DEFLATE
/// data. Bodies inflate into one buffer owned by the handler, which grows by doubling and is reused.
/// Its owner disposes it once no decoder dispatches to it any more.
/// </summary>
public sealed class CompressedMsgHandler<T> : MsgHandler<T>, IDisposable where T : class, IMessage<T>
{
    public const int INITIAL_BUFFER_SIZE = 8192;

    /// <summary>
    /// Largest declared inflated length accepted (8 MiB, 8192 doubled ten times). The buffer never
    /// shrinks, so without a bound one hostile length prefix would pin any amount of memory; a
    /// body declaring more fails like a body that does not parse.
    /// </summary>
    public const int MAX_INFLATED_LENGTH = 8 * 1024 * 1024;

    private const int LENGTH_PREFIX_SIZE = 4;

    private readonly ByteRangeStream _deflateData = new();
    private byte[] _deCompressedBuffer = new byte[INITIAL_BUFFER_SIZE];

    public CompressedMsgHandler(int msgId, MessageParser<T> parser, Action<T?>? onHandleMsg)
        : base(msgId, parser, onHandleMsg)
    {
    }

    /// <summary>Current length of the inflate buffer.</summary>
    public int BufferLength => _deCompressedBuffer.Length;

    public override IMessage ParseFrom(byte[] data, int offset, int length)
    {
        var buffer = MicrosoftDecompress(data, offset, length, out var count);
        return _parser.ParseFrom(buffer, 0, count);
    }

    /// <summary>Releases the stream the inflater reads bodies from.</summary>
    public void Dispose() => _deflateData.Dispose();

    /// <summary>
    /// Inflates the body into the handler's buffer and returns that buffer (not a copy);
    /// <paramref name="count"/> is the number of inflated bytes at its start.
    /// </summary>
    public byte[] MicrosoftDecompress(byte[] data, int offset, int length, out int count)
    {
        if (length < LENGTH_PREFIX_SIZE)
        {
            throw new InvalidDataException($"Compressed body of {length} bytes has no length prefix.");
        }
        count = ByteUtil.ReadInt(data, offset);
        if (count < 0 || count > MAX_INFLATED_LENGTH)
        {
            throw new InvalidDataException($"Declared inflated length {count} is outside 0..{MAX_INFLATED_LENGTH}.");
        }
        if (count > _deCompressedBuffer.Length)
        {
            _deCompressedBuffer = GetBuffer(count);
        }
        var buffer = _deCompressedBuffer;
        _deflateData.Reset(data, offset + LENGTH_PREFIX_SIZE, length - LENGTH_PREFIX_SIZE);
        try
        {
            using var inflater = new DeflateStream(_deflateData, CompressionMode.Decompress, leaveOpen: true);
            var filled = 0;
            int read;
            while (filled < buffer.Length && (read = inflater.Read(buffer.AsSpan(filled))) > 0)
            {
                filled += read;
            }
            if (filled == buffer.Length && inflater.ReadByte() >= 0)
            {
                throw new InvalidDataException($"Compressed body inflates to more than {buffer.Length} bytes.");
            }
            // A short or long stream would leave stale bytes of an earlier message in the parsed range.
            if (filled != count)
            {
                throw new InvalidDataException($"Compressed body inflates to {filled} bytes, declared {count}.");
            }
        }
        finally
        {
            _deflateData.Reset([], 0, 0);
        }
        return buffer;
    }

    /// <summary>A new buffer of the current length doubled as often as needed to hold <paramref name="size"/>.</summary>
    public byte[] GetBuffer(int size)
    {
        long length = _deCompressedBuffer.Length;
        while (length < size)
        {
            length *= 2;
        }
        return new byte[length];
    }
}
