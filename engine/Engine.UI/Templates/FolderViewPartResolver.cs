namespace Engine.UI.Templates;

/// <summary>Reads shared view parts from "&lt;folder&gt;/&lt;name&gt;.json"; names that would leave the folder are refused.</summary>
public sealed class FolderViewPartResolver(string folder) : IViewPartResolver
{
    private readonly string _root = Path.GetFullPath(folder);

    public string? ReadPart(string name)
    {
        var path = Path.GetFullPath(Path.Combine(_root, name + ".json"));
        if (!path.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }
}
