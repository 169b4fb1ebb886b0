using System.Text;

namespace Engine.Core.Text;

/// <summary>
/// UTF-8 text from files and HTTP bodies. Editors on some systems write a byte-order mark, which JSON readers
/// reject as an invalid first character; every reader of outside text goes through here to drop it.
/// </summary>
public static class Utf8Text
{
    private const char BOM_CHAR = '\uFEFF';

    public static ReadOnlySpan<byte> SkipBom(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith(Encoding.UTF8.Preamble) ? bytes[Encoding.UTF8.Preamble.Length..] : bytes;

    public static string SkipBom(string text) => text.Length > 0 && text[0] == BOM_CHAR ? text[1..] : text;

    public static string Decode(ReadOnlySpan<byte> bytes) => Encoding.UTF8.GetString(SkipBom(bytes));
}
