/*
 * Turns five folder and file options into one SampleContentBuilder run and reports the outcome as
 * an exit code. Create defines the options and hands their values to Run, which can also be called
 * directly. Run lets Prepare decide between reusing the last build and making a new one, then maps
 * the failures it expects to a line on stderr and code 1 or 2.
 */
using System.CommandLine;
using CommandLineSupport;

namespace PackTool.Sample;

/// <summary>
/// "sample-content": builds the sample content for the desktop client's default run (the client's build
/// runs it into its output folder); does nothing while its inputs are unchanged.
/// </summary>
public static class SampleContentCommand
{
    public static Command Create()
    {
        var content = CommandLines.Text("--content", "DIR", "the sample's content folder").Required();
        var gameLogic = CommandLines.Text("--game-logic", "DLL", "the built game-logic module").Required();
        var modules = CommandLines.Text("--modules", "DIR", "the client's output folder, holding the base layer's metadata modules").Required();
        var output = CommandLines.Text("--out", "DIR", "where the content-server and built-in folders go").Required();
        // If this folder is lost, the next rebuild makes a new key pair, so the public key in the
        // output changes too.
        var work = CommandLines.Text("--work", "DIR", "scratch folder, kept between runs (the development signing key stays here)").Required();
        var command = new Command("sample-content", "build the sample content for the client's default run") { content, gameLogic, modules, output, work };
        command.SetAction(r => Run(r.GetValue(content)!, r.GetValue(gameLogic)!, r.GetValue(modules)!, r.GetValue(output)!, r.GetValue(work)!));
        return command;
    }

    public static int Run(string content, string gameLogic, string modules, string output, string work)
    {
        try
        {
            // ModulesFolder must be set before Prepare, whose fingerprint already reads the
            // metadata list there; the default is this tool's own folder.
            var builder = new SampleContentBuilder(content, gameLogic, output, work, Console.Out) { ModulesFolder = modules };
            var prepared = builder.Prepare();
            // When the inputs are unchanged, this is the version read from the stamp, not a new
            // one.
            Console.WriteLine($"Sample content {prepared.Version}: {builder.OutputRoot}");
            return 0;
        }
        catch (Engine.UI.Templates.ViewTemplateException e)
        {
            // Named in the authored content: the staging folder the package is built from mirrors it.
            Console.Error.WriteLine(ViewErrors.Line(e, content));
            return 1;
        }
        catch (ArgumentException e)
        {
            // Reached, for example, when the built-in ResVersion is "2.0", which does not parse as
            // yyyy-MM-dd-HHmm, or is not older than the new version.
            Console.Error.WriteLine($"PackTool sample-content: {e.Message}");
            return PackToolCommandLine.EXIT_USAGE;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            // A missing metadata list or module lands here, as FileNotFoundException is an
            // IOException; exception types not listed pass through to the caller.
            Console.Error.WriteLine($"PackTool sample-content: {e.Message}");
            return 1;
        }
    }
}
