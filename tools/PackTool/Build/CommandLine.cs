namespace PackTool.Build;

/// <summary>"--name value" pairs of a command; unknown names are an error.</summary>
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
                throw new ArgumentException($"Unknown argument '{name}'. Known: {string.Join(", ", known.Select(k => "--" + k))}");
            }
            if (i + 1 >= args.Length)
            {
                throw new ArgumentException($"{name} needs a value");
            }
            result[name[2..]] = args[++i];
        }
        return result;
    }

    public static string Require(Dictionary<string, string> options, string name) =>
        options.TryGetValue(name, out var v) ? v : throw new ArgumentException($"--{name} is required");
}
