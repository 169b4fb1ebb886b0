/*
 * Writes one JSON model file per entry of Styles, or compares the files on disk with what would be
 * written. Render builds a model through HumanoidModel and serializes it, and Run uses that text
 * for both modes, so the check relies on the output being the same on each run. In write mode a
 * file that already matches is left untouched.
 */
using System.CommandLine;
using System.Text.Json;
using CommandLineSupport;
using Engine.Core.Mathematics;

namespace PackTool.Models;

/// <summary>
/// gen-models [--out DIR] [--check]: writes the sample's character models ("*.model.json"), built from boxes by
/// <see cref="HumanoidModel"/>. With --check nothing is written; the exit code is 1 when a file is missing or differs.
/// </summary>
public static class GenModelsCommand
{
    public const string DEFAULT_OUT = "samples/Content/Models";

    /// <summary>
    /// The arguments are the name, the armor, trim and skin colors, the bulk factor and the weapon.
    /// The name also becomes the file name, so two styles must not share one.
    /// </summary>
    public static readonly HumanoidStyle[] Styles =
    [
        new("Knight", new Color(0.25f, 0.4f, 0.8f), new Color(0.85f, 0.7f, 0.25f), new Color(0.95f, 0.78f, 0.62f), 1f, HumanoidWeapon.Sword),
        new("Mage", new Color(0.55f, 0.25f, 0.7f), new Color(0.3f, 0.85f, 0.9f), new Color(0.95f, 0.8f, 0.68f), 0.9f, HumanoidWeapon.Staff),
        new("Brute", new Color(0.7f, 0.22f, 0.18f), new Color(0.35f, 0.3f, 0.25f), new Color(0.45f, 0.65f, 0.35f), 1.25f, HumanoidWeapon.Axe),
    ];

    /// <summary>
    /// Changing these options changes the text of each model, so --check reports the files as
    /// different until they are generated again.
    /// </summary>
    private static readonly JsonSerializerOptions _json = new() { WriteIndented = false };

    public static Command Create()
    {
        var output = CommandLines.Text("--out", "DIR", $"folder of the model files (default: {DEFAULT_OUT})");
        var check = CommandLines.Flag("--check", "write nothing; exit 1 when a file is missing or differs");
        var command = new Command("gen-models", "generate the sample's character models") { output, check };
        command.SetAction(r => Run(r.GetValue(output) ?? DEFAULT_OUT, r.IsSet(check)));
        return command;
    }

    /// <summary>
    /// Returns 0 on success. In check mode 1 means a stale file; in both modes it also stands for a
    /// disk error.
    /// </summary>
    public static int Run(string output, bool check)
    {
        try
        {
            var stale = 0;
            // A check must not create the folder; when it is missing, File.Exists below is false
            // and each model counts as stale.
            if (!check)
            {
                Directory.CreateDirectory(output);
            }
            foreach (var style in Styles)
            {
                var name = style.Name + ".model.json";
                var path = Path.Combine(output, name);
                var text = Render(style);
                // The whole text is compared, including the newline that Render appends.
                var same = File.Exists(path) && File.ReadAllText(path) == text;
                if (check)
                {
                    stale += same ? 0 : 1;
                    Console.WriteLine($"gen-models: {name} {(same ? "is up to date" : "is missing or differs")}");
                }
                else if (!same)
                {
                    File.WriteAllText(path, text);
                    Console.WriteLine($"gen-models: wrote {path}");
                }
            }
            // Only check mode raises the count, so write mode reaches this line with 0.
            return stale == 0 ? 0 : 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"gen-models: {e.Message}");
            return 1;
        }
    }

    /// <summary>The file text of one model.</summary>
    public static string Render(HumanoidStyle style) => JsonSerializer.Serialize(HumanoidModel.Build(style), _json) + "\n";
}
