using Engine.Core;
using Engine.UI;

namespace Game.BaseSystem;

/// <summary>
/// View templates among the application's built-in resources: "{name}.view.json" in the built-in folder,
/// images resolved below the same folder.
/// </summary>
public static class BuiltinViews
{
    public const string FILE_SUFFIX = ".view.json";

    /// <summary>Instantiates the built-in template <paramref name="name"/> as a new root object.</summary>
    public static SceneObject Instantiate(string name, Transform? parent = null)
    {
        var path = Path.Combine(Application.StreamingAssetsPath, name + FILE_SUFFIX);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("Built-in view template " + name + " is missing: " + path, path);
        }
        var template = ViewTemplateLoader.Load(File.ReadAllText(path), path, new FolderSpriteResolver(Application.StreamingAssetsPath));
        return template.Instantiate(parent);
    }
}
