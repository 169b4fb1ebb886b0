using PackTool.Sample;
using TestSupport;

namespace Integration.Tests.Boot;

/// <summary>The sample content built once for the patch-flow tests, the way the desktop client's default run builds it.</summary>
public sealed class SampleContentFixture : IDisposable
{
    public const string VERSION = "2025-06-01-1200";

    public SampleContentFixture()
    {
        Folder = new TempDir("samplecontent");
        Repo = RepoLayout.Find() ?? throw new DirectoryNotFoundException("No checkout above the tests.");
        Content = new SampleContentBuilder(Repo, Folder.Path).Build(VERSION);
    }

    public TempDir Folder { get; }

    public RepoLayout Repo { get; }

    public SampleContent Content { get; }

    /// <summary>The package's folder below the content-server root.</summary>
    public const string SERVER_FOLDER = "StandaloneWindows64/norvel";

    public void Dispose() => Folder.Dispose();
}
