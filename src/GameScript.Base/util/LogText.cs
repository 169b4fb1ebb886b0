using System.Buffers;
using System.Globalization;
using System.Text;

namespace Game.BaseSystem;

/// <summary>
/// Text from outside (the platform SDK, the game server) made fit for one log line: control characters and line
/// separators are escaped, so a value cannot start a line of its own, and long values are cut, so one value cannot
/// flood the log.
/// </summary>
public static class LogText
{
    /// <summary>Characters of a value kept in the log; the rest is counted, not written.</summary>
    public const int MAX_LENGTH = 256;

    private static readonly SearchValues<char> _needsEscape = SearchValues.Create(EscapedCharacters());

    /// <summary>
    /// <paramref name="value"/> with control characters written as escapes (\n, \r, \t, \uXXXX) and cut after
    /// <paramref name="maxLength"/> characters, followed by the full length; null reads as "".
    /// </summary>
    public static string Safe(string? value, int maxLength = MAX_LENGTH)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        if (value == null)
        {
            return "";
        }
        var kept = value.Length <= maxLength ? value.Length : maxLength;
        if (kept < value.Length && kept > 0 && char.IsHighSurrogate(value[kept - 1]))
        {
            // Never leave half a character at the cut.
            kept--;
        }
        var firstEscape = value.AsSpan(0, kept).IndexOfAny(_needsEscape);
        if (firstEscape < 0 && kept == value.Length)
        {
            return value;
        }
        var text = new StringBuilder(kept + 32);
        foreach (var c in value.AsSpan(0, kept))
        {
            Append(text, c);
        }
        if (kept < value.Length)
        {
            text.Append("…(").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" chars)");
        }
        return text.ToString();
    }

    private static void Append(StringBuilder text, char c)
    {
        switch (c)
        {
            case '\n':
                text.Append("\\n");
                break;
            case '\r':
                text.Append("\\r");
                break;
            case '\t':
                text.Append("\\t");
                break;
            default:
                if (NeedsEscape(c))
                {
                    text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                }
                else
                {
                    text.Append(c);
                }
                break;
        }
    }

    // Line and paragraph separators end a line in many log viewers, though they are not control characters.
    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    private static string EscapedCharacters()
    {
        var all = new StringBuilder();
        for (var c = 0; c <= char.MaxValue; c++)
        {
            if (NeedsEscape((char)c))
            {
                all.Append((char)c);
            }
        }
        return all.ToString();
    }
}
