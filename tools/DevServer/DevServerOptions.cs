/*
 * Turns the command line into a checked settings object. Parse fills a fresh instance in one pass
 * over the arguments and validates the combined result afterwards, so options may come in any
 * order and a repeated one keeps its last value. The setters are private, so a caller gets values
 * that passed the checks, except after --help, which returns before them.
 */
using System.Globalization;

namespace DevServer;

/// <summary>Command-line options of the DevServer; every fault in them is an <see cref="ArgumentException"/> naming the option.</summary>
public sealed class DevServerOptions
{
    public const string USAGE = """
        usage: DevServer [--content DIR] [--game] [--urls URL] [--parent-pid N]
          --content DIR   serve a content-server folder (static files with range requests, fault switches)
          --game          serve the game WebSocket endpoint at /ws and its test switches under /_game
          --urls URL      one loopback http:// address, e.g. http://127.0.0.1:8080 (port 0 picks a free one)
          --parent-pid N  stop when process N ends
          --help          show this text
        """;

    public string Urls { get; private set; } = "http://127.0.0.1:0";

    /// <summary>Folder served as the content server root, or null when content mode is off.</summary>
    public string? ContentRoot { get; private set; }

    public bool Game { get; private set; }

    /// <summary>The process whose end stops the server, or null.</summary>
    public int? ParentPid { get; private set; }

    public bool Help { get; private set; }

    public static DevServerOptions Parse(string[] args)
    {
        var o = new DevServerOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Advances i, so the loop skips the value it took. An argument starting with "--" is
            // not taken as a value: "--content --game" fails with "--content needs a value".
            string Next() => i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new ArgumentException($"{arg} needs a value");
            switch (arg)
            {
                case "--help" or "-h":
                    o.Help = true;
                    // Returning here skips the final checks, so "--help" alone does not fail for
                    // having nothing to serve. Faults in earlier arguments have already thrown.
                    return o;
                case "--urls":
                    o.Urls = Next();
                    break;
                case "--content":
                    o.ContentRoot = Path.GetFullPath(Next());
                    break;
                case "--game":
                    o.Game = true;
                    break;
                case "--parent-pid":
                    var pid = Next();
                    // NumberStyles.None admits digits only, so signs and spaces are refused. "0"
                    // parses but fails n > 0, and a number beyond the int range does not parse.
                    o.ParentPid = int.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                        ? n
                        : throw new ArgumentException($"--parent-pid needs a process id, got '{pid}'");
                    break;
                default:
                    throw new ArgumentException(arg.StartsWith('-') ? $"unknown option '{arg}' (see --help)" : $"unexpected argument '{arg}' (see --help)");
            }
        }
        if (!Uri.TryCreate(o.Urls, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || !uri.IsLoopback
            || uri.AbsolutePath != "/" || o.Urls.Contains(';'))
        {
            throw new ArgumentException($"--urls must be one loopback http:// address such as http://127.0.0.1:8080, got '{o.Urls}'");
        }
        if (o.ContentRoot != null && !Directory.Exists(o.ContentRoot))
        {
            throw new ArgumentException($"--content folder {o.ContentRoot} does not exist");
        }
        if (o.ContentRoot == null && !o.Game)
        {
            throw new ArgumentException("nothing to serve: give --content DIR, --game or both (see --help)");
        }
        return o;
    }
}
