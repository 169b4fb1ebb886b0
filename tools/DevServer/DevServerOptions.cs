namespace DevServer;

/// <summary>Command-line options of the DevServer.</summary>
public sealed class DevServerOptions
{
    public string Urls { get; private set; } = "http://127.0.0.1:0";

    /// <summary>Folder served as the content server root, or null when content mode is off.</summary>
    public string? ContentRoot { get; private set; }

    public bool Game { get; private set; }

    /// <summary>Options not known here, for the modes to read (name without dashes -> value).</summary>
    public Dictionary<string, string> Extra { get; } = new(StringComparer.OrdinalIgnoreCase);

    public static DevServerOptions Parse(string[] args)
    {
        var o = new DevServerOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{arg} needs a value");
            switch (arg)
            {
                case "--urls":
                    o.Urls = Next();
                    break;
                case "--content":
                    o.ContentRoot = Path.GetFullPath(Next());
                    break;
                case "--game":
                    o.Game = true;
                    break;
                default:
                    if (arg.StartsWith("--", StringComparison.Ordinal))
                    {
                        var name = arg[2..];
                        o.Extra[name] = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "true";
                    }
                    else
                    {
                        throw new ArgumentException($"Unknown argument '{arg}'");
                    }
                    break;
            }
        }
        if (!Uri.TryCreate(o.Urls, UriKind.Absolute, out var uri) || !(uri.IsLoopback))
        {
            throw new ArgumentException($"--urls must be a loopback address, got '{o.Urls}'");
        }
        return o;
    }
}
