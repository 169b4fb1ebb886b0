using System.CommandLine;
using CommandLineSupport;
using PackTool.Build;
using PackTool.Models;
using PackTool.Sample;
using PackTool.Signing;
using PackTool.Skins;
using PackTool.Views;

namespace PackTool;

/// <summary>PackTool's commands, each defined (options, help and what it runs) beside its code.</summary>
public static class PackToolCommandLine
{
    public const string NAME = "PackTool";
    public const int EXIT_USAGE = 2;

    public static Command Create()
    {
        var root = CommandLines.Root(NAME, "The content pipeline: packages, content-server folders, generated skins, view schema and models, module signatures.");
        root.Subcommands.Add(BuildCommand.Create());
        root.Subcommands.Add(DownloadCommand.Create());
        root.Subcommands.Add(GenSkinsCommand.Create());
        root.Subcommands.Add(GenSchemaCommand.Create());
        root.Subcommands.Add(GenModelsCommand.Create());
        root.Subcommands.Add(SigningCommand.CreateKeygen());
        root.Subcommands.Add(SigningCommand.CreateSign());
        // Run by the desktop client's build: the sample content for its default run.
        root.Subcommands.Add(SampleContentCommand.Create());
        return root;
    }
}
