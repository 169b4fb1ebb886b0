using System.Reflection;
using Engine.Assets.Authoring;
using Engine.Assets.Decoding;
using Engine.Modules.Loading;
using Engine.UI.Templates;

namespace PackTool.Views;

/// <summary>
/// Binds every view a package holds as the client will: component types of the engine, the base layer and the game
/// modules, authored values, node references and shared parts (the package's text assets, by location). A broken view
/// throws a <see cref="ViewTemplateException"/> naming the file and the node, before anything is written.
/// </summary>
public static class ViewCheck
{
    private const string VIEW_SUFFIX = ".view.json";

    private static readonly Dictionary<string, Assembly> _loadedModules = new(StringComparer.Ordinal);
    private static readonly Lock _lock = new();

    public static void Run(string contentRoot, IReadOnlyList<ContentItem> items, IReadOnlyList<string> modules)
    {
        LoadBaseLayer();
        foreach (var module in modules)
        {
            LoadModule(module);
        }
        var parts = new ContentParts(contentRoot, items);
        foreach (var item in items)
        {
            if (item.Group.Type == AssetDecoders.SCENE_OBJECT && item.EntryName.EndsWith(VIEW_SUFFIX, StringComparison.OrdinalIgnoreCase))
            {
                ViewTemplateLoader.Check(File.ReadAllText(Path.Combine(contentRoot, item.EntryName)), item.EntryName, parts);
            }
        }
    }

    /// <summary>Loads the base layer, so the registry's scan finds its view components (node tables, red dots, tab views) as the game does.</summary>
    public static void LoadBaseLayer() => _ = typeof(goskin.ScriptViewSkin).Assembly;

    /// <summary>Loads a game module the way the client does, so the view components it declares are known to the views.</summary>
    public static Assembly LoadModule(string path)
    {
        var full = Path.GetFullPath(path);
        lock (_lock)
        {
            if (!_loadedModules.TryGetValue(full, out var module))
            {
                try
                {
                    module = ModuleRuntime.Load(File.ReadAllBytes(full), "views of " + Path.GetFileName(full));
                }
                catch (BadImageFormatException e)
                {
                    throw new InvalidDataException($"Game module {full} cannot be loaded: {e.Message}", e);
                }
                _loadedModules.Add(full, module);
            }
            return module;
        }
    }

    /// <summary>Shared parts as the package gives them: text assets by location.</summary>
    private sealed class ContentParts(string contentRoot, IReadOnlyList<ContentItem> items) : IViewPartResolver
    {
        private readonly Dictionary<string, string> _files = items
            .Where(i => i.Group.Type == AssetDecoders.TEXT_ASSET)
            .ToDictionary(i => i.Location, i => Path.Combine(contentRoot, i.EntryName), StringComparer.Ordinal);

        public string? ReadPart(string name) => _files.TryGetValue(name, out var file) ? File.ReadAllText(file) : null;
    }
}
