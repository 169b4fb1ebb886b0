namespace PackTool.Build;

/// <summary>"build": parses the options and runs <see cref="PackageBuilder"/>.</summary>
public static class BuildCommand
{
    public static int Run(string[] args)
    {
        var o = CommandLine.Parse(args, "content", "out", "version", "builtin", "platform", "pack-type", "xor-key");
        var options = new BuildOptions
        {
            ContentRoot = CommandLine.Require(o, "content"),
            OutputRoot = CommandLine.Require(o, "out"),
            Version = CommandLine.Require(o, "version"),
            BuiltinRoot = o.GetValueOrDefault("builtin"),
            PackPlatform = o.GetValueOrDefault("platform") ?? "StandaloneWindows64",
            PackType = o.GetValueOrDefault("pack-type") ?? "norvel",
            XorKey = CommandLine.Byte(o, "xor-key", Engine.Assets.Services.BundleScrambling.DEFAULT_XOR_KEY),
        };
        try
        {
            PackageBuilder.Build(options, Console.Out);
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"PackTool build: {e.Message}");
            return 1;
        }
    }
}
