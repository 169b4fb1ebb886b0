using PackTool.Build;
using PackTool.Models;
using PackTool.Signing;
using PackTool.Skins;

// PackTool: content pipeline commands. Each command lives in its own folder; this file only dispatches.
//   build     pack samples/Content into bundles, manifest, version files, built-in and content-server folders
//   download  fill a package cache from a content server (a headless client)
//   gen-skins write the goskin skin classes from the view templates' node tables
//   gen-models write the sample's character models (boxes with keyframed clips)
//   keygen    create a module signing key pair
//   sign      sign hot-update modules (writes FILE.sig)
return args.Length == 0 ? Usage() : args[0] switch
{
    "build" => BuildCommand.Run(args[1..]),
    "download" => DownloadCommand.Run(args[1..]),
    "gen-skins" => GenSkinsCommand.Run(args[1..]),
    "gen-models" => GenModelsCommand.Run(args[1..]),
    "keygen" => SigningCommand.RunKeygen(args[1..]),
    "sign" => SigningCommand.RunSign(args[1..]),
    "--help" or "-h" => Usage(0),
    _ => Usage(),
};

static int Usage(int exitCode = 2)
{
    Console.Error.WriteLine("usage: PackTool build --content DIR --out DIR --version VER [--builtin DIR] [--platform P] [--pack-type T] [--xor-key N]");
    Console.Error.WriteLine("       PackTool download --remote URL --cache DIR --version VER [--package NAME] [--concurrency N] [--retries N]");
    Console.Error.WriteLine("       PackTool gen-skins [--views DIR] [--out DIR] [--check]");
    Console.Error.WriteLine("       PackTool gen-models [--out DIR] [--check]");
    Console.Error.WriteLine("       PackTool keygen --out DIR");
    Console.Error.WriteLine("       PackTool sign --key PRIVATE_KEY.pem FILE...");
    return exitCode;
}
