using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.UI.Templates;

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
        var folder = Application.StreamingAssetsPath;
        var template = BootPrefetch.TakeView(PathOf(folder, name)) ?? Load(folder, name);
        return template.Instantiate(parent);
    }

    /// <summary>The file of the built-in template <paramref name="name"/> in <paramref name="folder"/>.</summary>
    public static string PathOf(string folder, string name) => Path.Combine(folder, name + FILE_SUFFIX);

    /// <summary>Reads and checks the template; no scene or GPU work, so any thread may call it.</summary>
    internal static ViewTemplate Load(string folder, string name)
    {
        var path = PathOf(folder, name);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("Built-in view template " + name + " is missing: " + path, path);
        }
        return ViewTemplateLoader.Load(File.ReadAllText(path), path, new FolderSpriteResolver(folder));
    }
}
