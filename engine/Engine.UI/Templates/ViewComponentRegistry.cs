/*
 * Turns the component names written in view templates into types through one static dictionary
 * guarded by a lock. The static constructor fills in the built-in names, Register adds or replaces
 * entries, and a scan of loaded assemblies adds types marked with the attribute. That scan runs
 * lazily, from All and from a TryResolve that misses, so assemblies loaded later are still picked
 * up. A full type name is tried last.
 */
using System.Reflection;
using Engine.Core.Scene;
using Engine.Scene.Animation;
using Engine.Scene.Cameras;
using Engine.Scene.Collision;
using Engine.UI.Canvases;
using Engine.UI.Controls;
using Engine.UI.Events;
using Engine.UI.Graphics;
using Engine.UI.Layout;
using Engine.UI.Lists;
using Engine.UI.Texts;

namespace Engine.UI.Templates;

/// <summary>
/// Component types by the short names view templates use. The engine's UI components are built in;
/// other assemblies register theirs in code or mark them with <see cref="ViewComponentAttribute"/>.
/// A full type name ("Namespace.Type") of any loaded component type works as well.
/// </summary>
public static class ViewComponentRegistry
{
    private static readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private static readonly Lock _lock = new();
    /// <summary>
    /// Assembly count at the last scan, used under _lock. It starts at 0, so the first scan is not
    /// skipped.
    /// </summary>
    private static int _scannedAssemblies;

    static ViewComponentRegistry()
    {
        Register<Canvas>("Canvas");
        Register<CanvasScaler>("CanvasScaler");
        Register<CanvasGroup>("CanvasGroup");
        Register<PointerInputReceiver>("PointerInputReceiver");
        Register<Image>("Image");
        Register<RawImage>("RawImage");
        Register<Text>("Text");
        Register<RichTextLabel>("RichTextLabel");
        Register<EmptyGraphic>("EmptyGraphic");
        Register<Button>("Button");
        Register<Slider>("Slider");
        Register<ScrollRect>("ScrollRect");
        Register<Scrollbar>("Scrollbar");
        Register<InputField>("InputField");
        Register<Toggle>("Toggle");
        Register<ToggleGroup>("ToggleGroup");
        Register<Dropdown>("Dropdown");
        Register<RecyclingListView>("RecyclingListView");
        Register<RecyclingGridView>("RecyclingGridView");
        Register<RectMask>("RectMask");
        Register<HorizontalLayoutGroup>("HorizontalLayoutGroup");
        Register<VerticalLayoutGroup>("VerticalLayoutGroup");
        Register<GridLayoutGroup>("GridLayoutGroup");
        Register<ContentSizeFitter>("ContentSizeFitter");
        Register<LayoutElement>("LayoutElement");
        Register<Mask>("Mask");
        Register<Camera>("Camera");
        Register<BoxCollider>("BoxCollider");
        Register<SphereCollider>("SphereCollider");
        Register<Animator>("Animator");
        Register<AnimationPlayer>("AnimationPlayer");
    }

    public static void Register<T>(string name) where T : Component => Register(typeof(T), name);

    public static void Register(Type type, string name)
    {
        // Transforms are refused because an object built from a template already has its
        // RectTransform; an abstract type could not be created.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.FullName} is not a component type that can be added.", nameof(type));
        }
        lock (_lock)
        {
            // The indexer replaces an earlier entry, so the last registration of a name wins, even
            // over a type found by the scan.
            _types[name] = type;
        }
    }

    /// <summary>The short name a type is registered under, or null.</summary>
    public static string? NameOf(Type type)
    {
        lock (_lock)
        {
            // Searches by value and does not scan first, so a type known only by its attribute
            // gives null until All or TryResolve has scanned. If a type has several names, the
            // first one enumerated is returned.
            foreach (var (name, t) in _types)
            {
                if (t == type)
                {
                    return name;
                }
            }
        }
        return null;
    }

    /// <summary>Every short name, those of components marked in loaded assemblies included, sorted.</summary>
    public static SortedDictionary<string, Type> All()
    {
        lock (_lock)
        {
            ScanNewAssemblies();
            // A copy, so callers can enumerate it outside the lock and cannot change the registry
            // through it.
            return new SortedDictionary<string, Type>(_types, StringComparer.Ordinal);
        }
    }

    public static IEnumerable<string> Names() => All().Keys;

    public static bool TryResolve(string name, out Type type)
    {
        lock (_lock)
        {
            if (_types.TryGetValue(name, out type!))
            {
                return true;
            }
            // A miss may only mean that the assembly was loaded after the last scan, so scan and
            // look again before trying full names.
            ScanNewAssemblies();
            if (_types.TryGetValue(name, out type!))
            {
                return true;
            }
        }
        // Looks in each loaded assembly, whether or not it references this one, and takes the
        // first usable match. The match is not added to the dictionary, so NameOf does not learn
        // of it.
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            var t = asm.GetType(name, false);
            if (t != null && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
            {
                type = t;
                return true;
            }
        }
        type = null!;
        return false;
    }

    private static bool ReferencesUI(Assembly asm)
    {
        var ui = typeof(ViewComponentRegistry).Assembly;
        if (asm == ui)
        {
            return true;
        }
        var name = ui.GetName().Name;
        foreach (var r in asm.GetReferencedAssemblies())
        {
            if (r.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Callers must hold _lock. An equal assembly count skips the work; otherwise the whole list is
    /// walked again, which is harmless because known names are kept.
    /// </summary>
    private static void ScanNewAssemblies()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        if (assemblies.Length == _scannedAssemblies)
        {
            return;
        }
        _scannedAssemblies = assemblies.Length;
        foreach (var asm in assemblies)
        {
            // Only assemblies built against this one can declare view components.
            if (asm.IsDynamic || !ReferencesUI(asm))
            {
                continue;
            }
            Type?[] types;
            try
            {
                types = asm.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // Types that failed to load are null in this array, hence the null check in the
                // loop below; the rest can still be used.
                types = e.Types;
            }
            foreach (var t in types)
            {
                if (t?.GetCustomAttribute<ViewComponentAttribute>() is { } attr && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
                {
                    // TryAdd keeps an existing entry, so a name registered in code is not replaced
                    // by a marked type.
                    _types.TryAdd(attr.Name, t);
                }
            }
        }
    }
}
