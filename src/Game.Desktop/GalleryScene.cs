using System.Numerics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.UI.Controls;
using Engine.UI.Templates;

namespace Game.Desktop;

/// <summary>
/// The widget gallery: every graphic kind, a scroll view with its scrollbar, buttons, switches on, off and disabled, a
/// one-of-three group, text fields (with a selection, empty with a placeholder, a password), a dropdown, Chinese and
/// English text, a tab row, a loop list and a loop grid.
/// </summary>
public sealed class GalleryScene : IDesktopStartup
{
    public const string TEMPLATE = "Views/Gallery.view.json";

    /// <summary>Design pixels the list starts scrolled by (about half an item).</summary>
    public const float SCROLL_START = 40f;

    public static readonly Color CLEAR_COLOR = new(0.16f, 0.17f, 0.2f);

    public SceneObject? Root { get; private set; }

    public void Start(DesktopContext context)
    {
        context.Renderer.ClearColor = CLEAR_COLOR;
        Root = Load(DesktopContext.ContentPath);
    }

    /// <summary>Instantiates the gallery from the content folder; sprite locations are relative to its Images folder.</summary>
    public static SceneObject Load(string contentPath)
    {
        var file = Path.Combine(contentPath, TEMPLATE);
        var template = ViewTemplateLoader.Load(File.ReadAllText(file), file, new FolderSpriteResolver(Path.Combine(contentPath, "Images")));
        var root = template.Instantiate();
        ScrollPartway(root);
        GalleryLists.Fill(root);
        SelectInField(root);
        return root;
    }

    /// <summary>The first text field is being edited, its last word selected, so the gallery shows a selection.</summary>
    private static void SelectInField(SceneObject root)
    {
        if (root.GetComponentInChildren<InputField>() is { } field)
        {
            field.ActivateInputField();
            field.MoveCaret(field.Text.LastIndexOf(' ') + 1);
            field.MoveCaret(field.Text.Length, extend: true);
        }
    }

    /// <summary>Starts the scroll view a little way down, so its viewport visibly cuts items at both edges.</summary>
    private static void ScrollPartway(SceneObject root)
    {
        if (root.GetComponentInChildren<ScrollRect>() is { Content: { } content })
        {
            content.AnchoredPosition += new Vector2(0, SCROLL_START);
        }
    }
}
