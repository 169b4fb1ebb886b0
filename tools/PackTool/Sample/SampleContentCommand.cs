using PackTool.Build;

namespace PackTool.Sample;

/// <summary>
/// "sample-content": builds the sample content for the desktop client's default run (the client's build
/// runs it into its output folder); does nothing while its inputs are unchanged.
/// </summary>
public static class SampleContentCommand
{
    public const string USAGE = "usage: PackTool sample-content --content DIR --game-logic DLL --modules DIR --out DIR --work DIR";

    public static int Run(string[] args)
    {
        try
        {
            var o = CommandLine.Parse(args, "content", "game-logic", "modules", "out", "work");
            var builder = new SampleContentBuilder(CommandLine.Require(o, "content"), CommandLine.Require(o, "game-logic"),
                CommandLine.Require(o, "out"), CommandLine.Require(o, "work"), Console.Out)
            {
                ModulesFolder = CommandLine.Require(o, "modules"),
            };
            var content = builder.Prepare();
            Console.WriteLine($"Sample content {content.Version}: {builder.OutputRoot}");
            return 0;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"PackTool sample-content: {e.Message}");
            Console.Error.WriteLine(USAGE);
            return 2;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine($"PackTool sample-content: {e.Message}");
            return 1;
        }
    }
}
