namespace Game.Desktop.Flow;

/// <summary>
/// The checkout the client runs from (the folder holding GameClient.slnx) and the outputs of the
/// projects built with it; absent when the client runs outside a checkout.
/// </summary>
public sealed class RepoLayout
{
    private RepoLayout(string root, string configuration)
    {
        Root = root;
        Configuration = configuration;
    }

    public string Root { get; }

    /// <summary>"Debug" or "Release", as the running client was built.</summary>
    public string Configuration { get; }

    public string SamplesContent => Path.Combine(Root, "samples", "Content");

    public string SamplesGameLogic => Path.Combine(Root, "samples", "GameLogic");

    public string GameLogicDll => Output("samples", "GameLogic", "GameLogic");

    public string PackToolDll => Output("tools", "PackTool", "PackTool");

    public string DevServerDll => Output("tools", "DevServer", "DevServer");

    /// <summary>Where the default run keeps its generated content (ignored by git).</summary>
    public string ArtifactsFolder => Path.Combine(Root, "artifacts");

    /// <summary>Where the default run builds the sample content.</summary>
    public string SampleContentFolder => Path.Combine(ArtifactsFolder, "sample-content");

    /// <summary>The checkout above <paramref name="startFolder"/> (default: the client's folder), or null.</summary>
    public static RepoLayout? Find(string? startFolder = null)
    {
        var start = startFolder ?? AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "GameClient.slnx")))
            {
                var release = start.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal);
                return new RepoLayout(dir.FullName, release ? "Release" : "Debug");
            }
        }
        return null;
    }

    private string Output(string folder, string project, string assembly) =>
        Path.Combine(Root, folder, project, "bin", Configuration, "net10.0", assembly + ".dll");
}
