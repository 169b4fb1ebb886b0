using System.CommandLine;
using CommandLineSupport;
using Engine.UI.Templates;

namespace PackTool.Views;

/// <summary>
/// gen-schema [--module DLL] [--out FILE] [--check]: writes the views' JSON schema from the component registry (the
/// engine's and base layer's view components, and the game module's when given). With --check nothing is written; the
/// exit code is 1 when the file is missing or differs.
/// </summary>
public static class GenSchemaCommand
{
    public const string DEFAULT_OUT = "samples/Content/Views/view.schema.json";

    public static Command Create()
    {
        var module = CommandLines.Text("--module", "DLL", "the game module whose view components the views may use");
        var output = CommandLines.Text("--out", "FILE", $"the schema file (default: {DEFAULT_OUT})");
        var check = CommandLines.Flag("--check", "write nothing; exit 1 when the schema is missing or out of date");
        var command = new Command("gen-schema", "write the views' JSON schema from the view components") { module, output, check };
        command.SetAction(r => Run(r.GetValue(module), r.GetValue(output) ?? DEFAULT_OUT, r.IsSet(check)));
        return command;
    }

    public static int Run(string? module, string output, bool check)
    {
        try
        {
            var schema = Generate(module);
            var current = File.Exists(output) ? File.ReadAllText(output) : null;
            if (current == schema)
            {
                Console.WriteLine($"gen-schema: {output} is up to date");
                return 0;
            }
            if (check)
            {
                Console.Error.WriteLine($"gen-schema: {output} is missing or out of date; run PackTool gen-schema.");
                return 1;
            }
            File.WriteAllText(output, schema);
            Console.WriteLine($"gen-schema: wrote {output}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"gen-schema: {e.Message}");
            return 1;
        }
    }

    /// <summary>The schema for the engine's, the base layer's and <paramref name="module"/>'s view components.</summary>
    public static string Generate(string? module)
    {
        ViewCheck.LoadBaseLayer();
        var game = module == null ? null : ViewCheck.LoadModule(module);
        var baseLayer = typeof(goskin.ScriptViewSkin).Assembly;
        // Only these: a process that loaded other modules (a test host) still writes the game's schema.
        return ViewSchema.Generate(type => type.Assembly == baseLayer || type.Assembly == game
            || type.Assembly.GetName().Name?.StartsWith("Engine.", StringComparison.Ordinal) == true);
    }
}
