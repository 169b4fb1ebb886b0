using PackTool.Build;
using PackTool.Skins;

// PackTool: content pipeline commands. Each command lives in its own folder; this file only dispatches.
//   build     pack samples/Content into bundles, manifest, version files, built-in and content-server folders
//   download  fill a package cache from a content server (a headless client)
//   gen-skins write the goskin skin classes from the view templates' node tables
return args.Length == 0 ? Usage() : args[0] switch
{
    "build" => BuildCommand.Run(args[1..]),
    "download" => DownloadCommand.Run(args[1..]),
    "gen-skins" => GenSkinsCommand.Run(args[1..]),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: PackTool build --content DIR --out DIR --version VER [--builtin DIR] [--platform P] [--pack-type T] [--xor-key N]");
    Console.Error.WriteLine("       PackTool download --remote URL --cache DIR --version VER [--package NAME] [--concurrency N] [--retries N]");
    Console.Error.WriteLine("       PackTool gen-skins [--views DIR] [--out DIR] [--check]");
    return 2;
}
