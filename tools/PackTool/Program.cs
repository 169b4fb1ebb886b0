using PackTool.Build;
using PackTool.Models;
using PackTool.Sample;
using PackTool.Signing;
using PackTool.Skins;

// PackTool: content pipeline commands. Each command lives in its own folder; this file only dispatches.
//   build     pack samples/Content into bundles, manifest, version files, built-in and content-server folders
//   download  fill a package cache from a content server (a headless client)
//   gen-skins write the goskin skin classes from the view templates' node tables
//   gen-models write the sample's character models (boxes with keyframed clips)
//   keygen    create a module signing key pair
//   sign      sign hot-update modules (writes FILE.sig)
//   sample-content  build the sample content for the desktop client's default run (run by the client's build)
return args.Length == 0 ? Usage(Console.Error, 2) : args[0] switch
{
    "--help" or "-h" => Usage(Console.Out, 0),
    "build" => BuildCommand.Run(args[1..]),
    "download" => DownloadCommand.Run(args[1..]),
    "gen-skins" => GenSkinsCommand.Run(args[1..]),
    "gen-models" => GenModelsCommand.Run(args[1..]),
    "keygen" => SigningCommand.RunKeygen(args[1..]),
    "sign" => SigningCommand.RunSign(args[1..]),
    "sample-content" => SampleContentCommand.Run(args[1..]),
    _ => Usage(Console.Error, 2),
};

static int Usage(TextWriter writer, int exitCode)
{
    writer.WriteLine("usage: PackTool build --content DIR --out DIR --version VER [--builtin DIR] [--platform P] [--pack-type T] [--xor-key N]");
    writer.WriteLine("       PackTool download --remote URL --cache DIR --version VER [--package NAME] [--concurrency N] [--retries N]");
    writer.WriteLine("       PackTool gen-skins [--views DIR] [--out DIR] [--check]");
    writer.WriteLine("       PackTool gen-models [--out DIR] [--check]");
    writer.WriteLine("       PackTool keygen --out DIR");
    writer.WriteLine("       PackTool sign --key PRIVATE_KEY.pem FILE...");
    writer.WriteLine("       " + SampleContentCommand.USAGE[7..]);
    return exitCode;
}
