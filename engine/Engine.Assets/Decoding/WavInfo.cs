/*
 * Walks the file's chunks, remembers the byte rate from "fmt " and divides the size of "data" by
 * it. The format chunk must therefore come before the data.
 */
using System.Buffers.Binary;

namespace Engine.Assets.Decoding;

/// <summary>Reads a RIFF/WAVE header for the clip length.</summary>
public static class WavInfo
{
    /// <summary>Seconds of audio; throws <see cref="InvalidDataException"/> when the header is malformed.</summary>
    public static float ReadLength(ReadOnlySpan<byte> wav, string name)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"Audio '{name}' is not a WAV file.");
        }
        var pos = 12;
        uint byteRate = 0;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav[(pos + 4)..]);
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > wav.Length)
                {
                    throw new InvalidDataException($"Audio '{name}' has a short fmt chunk.");
                }
                // The byte rate sits 8 bytes into the chunk, after the format tag, channel count
                // and sample rate.
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(wav[(body + 8)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (byteRate == 0)
                {
                    throw new InvalidDataException($"Audio '{name}' has data before its format.");
                }
                // Counts only bytes really present: at 176400 bytes per second, a chunk claiming
                // 352800 bytes lasts 2 s, but 0.5 s if only 88200 follow.
                var available = Math.Min(size, (uint)(wav.Length - body));
                return (float)((double)available / byteRate);
            }
            // Chunks are padded to an even length, so a size of 5 skips 6 bytes; the minimum keeps
            // pos inside the file.
            pos = body + (int)Math.Min(size + (size & 1), (uint)(wav.Length - body));
            if (size > (uint)(wav.Length - body))
            {
                break;
            }
        }
        throw new InvalidDataException($"Audio '{name}' has no data chunk.");
    }
}
