namespace Engine.UI.Tests;

/// <summary>The sample content folders these tests read, found through the shared repository root.</summary>
internal static class RepoPaths
{
    public static string Root => TestSupport.RepoPaths.Root;

    public static string Views => TestSupport.RepoPaths.Combine("samples", "Content", "Views");

    public static string Images => TestSupport.RepoPaths.Combine("samples", "Content", "Images");
}
