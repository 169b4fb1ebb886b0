/*
 * Turns an argument array into a dictionary that the commands then query by option name without
 * the dashes. Parse runs first and checks names only. Require, Int and Byte check presence and
 * format when a command asks for an option, each reporting bad input as a UsageException.
 */
using System.Globalization;

namespace PackTool.Build;

/// <summary>"--name value" pairs of a command; unknown names, missing and malformed values are a <see cref="UsageException"/>.</summary>
internal static class CommandLine
{
    public static Dictionary<string, string> Parse(string[] args, params string[] known)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (!name.StartsWith("--", StringComparison.Ordinal) || !known.Contains(name[2..]))
            {
                throw new UsageException($"unknown argument '{name}'; known: {string.Join(", ", known.Select(k => "--" + k))}");
            }
            if (i + 1 >= args.Length)
            {
                throw new UsageException($"{name} needs a value");
            }
            // The next argument is taken as it stands, even if it starts with "--", and the
            // increment skips it as a name. A repeated option keeps its last value.
            result[name[2..]] = args[++i];
        }
        return result;
    }

    public static string Require(Dictionary<string, string> options, string name) =>
        options.TryGetValue(name, out var v) ? v : throw new UsageException($"--{name} is required");

    /// <summary>A whole number of at least <paramref name="min"/>, or <paramref name="fallback"/> when the option is absent.</summary>
    public static int Int(Dictionary<string, string> options, string name, int fallback, int min)
    {
        if (!options.TryGetValue(name, out var text))
        {
            return fallback;
        }
        // NumberStyles.None accepts digits only, so "-1", "+5" and " 5" are rejected, as is a
        // number too large for an int.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= min
            ? value
            : throw new UsageException($"--{name} must be a whole number of at least {min}, got '{text}'");
    }

    /// <summary>One byte, decimal or 0x-prefixed hex.</summary>
    public static byte Byte(Dictionary<string, string> options, string name, byte fallback)
    {
        if (!options.TryGetValue(name, out var text))
        {
            return fallback;
        }
        var hex = text.StartsWith("0x", StringComparison.OrdinalIgnoreCase);
        // "0x1F" gives 31 and "31" gives 31, while "1F" without the prefix, "256" and a bare "0x"
        // fail.
        return byte.TryParse(hex ? text.AsSpan(2) : text, hex ? NumberStyles.AllowHexSpecifier : NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new UsageException($"--{name} must be a byte (0-255 or 0x00-0xFF), got '{text}'");
    }
}
