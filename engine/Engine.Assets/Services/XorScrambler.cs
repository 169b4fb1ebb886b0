/*
 * XORs a buffer in place, whole hardware vectors first and leftover bytes one by one.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Assets.Services;

/// <summary>The one-byte XOR scrambling of bundle streams (its own inverse).</summary>
public static class XorScrambler
{
    public static void Apply(Span<byte> data, byte key)
    {
        // XOR with zero changes nothing, so the pass is skipped.
        if (key == 0)
        {
            return;
        }
        var i = 0;
        if (Vector.IsHardwareAccelerated && data.Length >= Vector<byte>.Count)
        {
            var k = new Vector<byte>(key);
            var vectors = MemoryMarshal.Cast<byte, Vector<byte>>(data);
            for (var v = 0; v < vectors.Length; v++)
            {
                vectors[v] ^= k;
            }
            // With 32-byte vectors, 70 bytes make two vectors; the loop below starts at 64 and
            // handles the last six.
            i = vectors.Length * Vector<byte>.Count;
        }
        for (; i < data.Length; i++)
        {
            data[i] ^= key;
        }
    }
}
