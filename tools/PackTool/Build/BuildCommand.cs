/*
 * Defines the "build" subcommand and turns its outcome into an exit code. Create declares the
 * options and an action that packs their values into a BuildOptions; Run passes that to
 * PackageBuilder.Build and returns 0, or 1 after one line on the error writer for the exceptions
 * it expects. Other exception types pass through to the caller.
 */
using System.CommandLine;
using System.Globalization;
using CommandLineSupport;

namespace PackTool.Build;

/// <summary>"build": parses the options and runs <see cref="PackageBuilder"/>.</summary>
public static class BuildCommand
{
    public static Command Create()
    {
        var content = CommandLines.Text("--content", "DIR", "content folder holding pack.json").Required();
        var output = CommandLines.Text("--out", "DIR", "output root; the content-server folder is OUT/PLATFORM/PACK_TYPE").Required();
        var version = CommandLines.Text("--version", "VER", "package version (letters, digits, '.', '_', '-')").Required();
        var builtin = CommandLines.Text("--builtin", "DIR", "also write the built-in bundles to DIR/PACKAGE");
        var module = CommandLines.Text("--module", "DLL", "the game module whose view components the views may use");
        var platform = CommandLines.Text("--platform", "P", "pack platform (default: StandaloneWindows64)");
        var packType = CommandLines.Text("--pack-type", "T", "pack type (default: norvel)");
        // The option keeps the text and here only checks it; the action below runs ToByte again
        // for the number, so both accept the same spellings.
        var xorKey = CommandLines.Parsed("--xor-key", "N", $"scrambling key, 0-255 or 0x00-0xFF (default: 0x{Engine.Assets.Services.BundleScrambling.DEFAULT_XOR_KEY:X2})",
            static text => ToByte(text) != null ? text : null, static text => $"--xor-key must be a byte (0-255 or 0x00-0xFF), got '{text}'");
        var command = new Command("build", "build a package and its content-server folder") { content, output, version, builtin, module, platform, packType, xorKey };
        // Each property is assigned, which overrides the defaults in BuildOptions, so a changed
        // default must be changed in both places. A missing --module gives an empty list, not a
        // list holding null.
        command.SetAction(r => Run(new BuildOptions
        {
            ContentRoot = r.GetValue(content)!,
            OutputRoot = r.GetValue(output)!,
            Version = r.GetValue(version)!,
            BuiltinRoot = r.GetValue(builtin),
            Modules = r.GetValue(module) is { } dll ? [dll] : [],
            PackPlatform = r.GetValue(platform) ?? "StandaloneWindows64",
            PackType = r.GetValue(packType) ?? "norvel",
            XorKey = ToByte(r.GetValue(xorKey)) ?? Engine.Assets.Services.BundleScrambling.DEFAULT_XOR_KEY,
        }));
        return command;
    }

    public static int Run(BuildOptions options) => Run(options, Console.Out, Console.Error);

    public static int Run(BuildOptions options, TextWriter output, TextWriter error)
    {
        try
        {
            PackageBuilder.Build(options, output);
            return 0;
        }
        catch (Engine.UI.Templates.ViewTemplateException e)
        {
            error.WriteLine(ViewErrors.Line(e, options.ContentRoot));
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // Bad input and disk trouble need only the message, without a stack trace.
            error.WriteLine($"PackTool build: {e.Message}");
            return 1;
        }
    }

    /// <summary>One byte, decimal or 0x-prefixed hex.</summary>
    private static byte? ToByte(string? text)
    {
        if (text == null)
        {
            return null;
        }
        // The prefix picks the number style: "31" and "0x1F" both give 31. "1F" without the
        // prefix, "256", "-1", " 7" and a bare "0x" give null.
        var hex = text.StartsWith("0x", StringComparison.OrdinalIgnoreCase);
        return byte.TryParse(hex ? text.AsSpan(2) : text, hex ? NumberStyles.AllowHexSpecifier : NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            ? value
            : null;
    }
}
