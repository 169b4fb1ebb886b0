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
    public static string ToolDll(string name)
    {
        var path = Combine("tools", name, "bin", Configuration, "net10.0", name + ".dll");
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"{name}.dll not found at {path}; build tools/{name} first.", path);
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
