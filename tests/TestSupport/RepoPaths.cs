namespace TestSupport;

/// <summary>Paths in the repository as seen from a test's output folder.</summary>
public static class RepoPaths
{
    /// <summary>The folder holding GameClient.slnx.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>"Debug" or "Release": the configuration the tests were built with.</summary>
    public static string Configuration { get; } =
        AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";

    public static string Combine(params string[] parts) => Path.Combine([Root, .. parts]);

    /// <summary>The built dll of a tool project under tools/ (built by a non-referencing ProjectReference).</summary>
    public static string ToolDll(string name) => BuiltDll("tools", name);

    /// <summary>The desktop client in its output folder, with the sample content the build put beside it.</summary>
    public static string ClientDll => BuiltDll("src", "Game.Desktop");

    /// <summary>The built dll of the project <paramref name="folder"/>/<paramref name="name"/> in the configuration of the tests.</summary>
    public static string BuiltDll(string folder, string name)
    {
        var path = Combine(folder, name, "bin", Configuration, "net10.0", name + ".dll");
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"{name}.dll not found at {path}; build {folder}/{name} first.", path);
        }
        return path;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "GameClient.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException($"No GameClient.slnx above {AppContext.BaseDirectory}.");
    }
}
