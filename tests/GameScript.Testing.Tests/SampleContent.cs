using TestSupport;

namespace GameScript.Testing.Tests;

/// <summary>The kit's host over the sample's own content folder, as a game team points it at theirs.</summary>
public static class SampleContent
{
    public static string Root => RepoPaths.Combine("samples", "Content");

    public static GameTestHost Host() => new(new GameTestOptions { ContentRoot = Root });
}
