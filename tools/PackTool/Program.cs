/*
 * Looks up the first argument in a table of commands and returns that command's result as the
 * process exit code. Help requests are answered before a command runs, and usage errors end with
 * exit code 2. A new command needs only a row in the table.
 */
using PackTool;
using PackTool.Build;
using PackTool.Models;
using PackTool.Sample;
using PackTool.Signing;
using PackTool.Skins;

// PackTool: content pipeline commands. Each command lives in its own folder; this file only dispatches.
var commands = new (string Name, string Usage, Func<string[], int> Run)[]
{
    ("build", "PackTool build --content DIR --out DIR --version VER [--builtin DIR] [--platform P] [--pack-type T] [--xor-key N]", BuildCommand.Run),
    ("download", "PackTool download --remote URL --cache DIR --version VER [--package NAME] [--concurrency N] [--retries N]", DownloadCommand.Run),
    ("gen-skins", "PackTool gen-skins [--views DIR] [--out DIR] [--namespace NS] [--check]", GenSkinsCommand.Run),
    ("gen-models", "PackTool gen-models [--out DIR] [--check]", GenModelsCommand.Run),
    ("keygen", "PackTool keygen --out DIR", SigningCommand.RunKeygen),
    ("sign", "PackTool sign --key PRIVATE_KEY.pem FILE...", SigningCommand.RunSign),
    // Run by the desktop client's build: the sample content for its default run.
    ("sample-content", SampleContentCommand.USAGE["usage: ".Length..], SampleContentCommand.Run),
};

if (args is [] or ["--help" or "-h" or "help"])
{
    // A call without arguments is an error, so the usage goes to the error stream with code 2;
    // requested help goes to standard output with code 0.
    var writer = args is [] ? Console.Error : Console.Out;
    writer.WriteLine("usage: " + commands[0].Usage);
    foreach (var c in commands.Skip(1))
    {
        writer.WriteLine("       " + c.Usage);
    }
    return args is [] ? 2 : 0;
}
var command = Array.Find(commands, c => c.Name == args[0]);
// The tuple is a value type, so a failed search returns its default, recognised by the null name.
if (command.Name == null)
{
    Console.Error.WriteLine($"PackTool: unknown command '{args[0]}' (see --help)");
    return 2;
}
// Help is found at any position after the command name, so the command itself never sees these two
// words.
if (args.Skip(1).Any(a => a is "--help" or "-h"))
{
    Console.WriteLine("usage: " + command.Usage);
    return 0;
}
try
{
    // The command name is cut off, leaving only the command's own arguments.
    return command.Run(args[1..]);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"PackTool {command.Name}: {e.Message} (see --help)");
    return 2;
}
