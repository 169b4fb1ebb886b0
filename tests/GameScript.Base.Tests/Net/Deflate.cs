/*
 * Lets the network tests pack a payload with a true or deliberately false length prefix.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace GameScript.Base.Tests.Net;

/// <summary>Builds compressed bodies: i32 inflated length, then raw DEFLATE data.</summary>
public static class Deflate
{
    public static byte[] Body(byte[] plain, int? declaredLength = null)
    {
        using var output = new MemoryStream();
        var prefix = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, declaredLength ?? plain.Length);
        output.Write(prefix);
        // The deflate stream must be disposed before ToArray, because closing it writes the last
        // compressed bytes.
        using (var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true))
        {
            deflate.Write(plain);
        }
        return output.ToArray();
    }
}
