namespace TestSupport;

/// <summary>Copies the sample's authored views, with the shared parts they use, into a test content folder.</summary>
public static class SampleViews
{
    /// <summary>The pack groups a test content folder needs for views and their shared parts (JSON array items).</summary>
    public const string PACK_GROUPS =
        """{ "Name": "views", "Folder": "Views", "Pattern": "*.view.json", "Type": "SceneObject", "Packing": "Together", "DependsOn": [ "viewparts" ] }, """ +
        """{ "Name": "viewparts", "Folder": "Views/Shared", "Pattern": "*.json", "Type": "TextAsset", "Packing": "Together" }""";

    public static string Folder => RepoPaths.Combine("samples", "Content", "Views");

    public static void CopyTo(string contentRoot, params string[] views)
    {
        var target = Path.Combine(contentRoot, "Views");
        var shared = Path.Combine(target, "Shared");
        Directory.CreateDirectory(shared);
        foreach (var view in views)
        {
            File.Copy(Path.Combine(Folder, view + ".view.json"), Path.Combine(target, view + ".view.json"));
        }
        foreach (var part in Directory.EnumerateFiles(Path.Combine(Folder, "Shared"), "*.json"))
        {
            File.Copy(part, Path.Combine(shared, Path.GetFileName(part)));
        }
    }
}
