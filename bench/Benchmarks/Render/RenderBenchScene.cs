/*
 * Builds a fixed, repeatable UI load for the render benchmarks. Build first instantiates the
 * gallery view from the sample content, then creates a separate canvas and fills it with a grid of
 * images above a grid of labels. Only that canvas is returned. The images share sprites cut from
 * one generated atlas, and the sizes are in pixels of the 640 by 1136 reference resolution.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Graphics;
using Engine.UI.Templates;
using Engine.UI.Texts;

namespace Benchmarks.Render;

/// <summary>
/// The widget gallery with a canvas of the design size on top, packed with images (four sprites of one
/// atlas, some sliced) and labels in Chinese and English.
/// </summary>
public static class RenderBenchScene
{
    public const int IMAGES = 1000;
    public const int LABELS = 200;

    private static readonly string[] _words = ["确定", "取消", "Start", "设置", "Level 12", "背包", "Shop", "邮件", "任务 Quest", "好友"];

    public static SceneObject Build()
    {
        LoadGallery();
        var root = SceneObject.CreateUI("BenchCanvas");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(640, 1136);
        var atlas = MakeAtlas();
        var sprites = new Sprite[4];
        for (var i = 0; i < 4; i++)
        {
            // Cells are numbered along x first: i = 3 gives the rectangle at (16, 16). Only that
            // one has a border, which the sliced images need.
            sprites[i] = new Sprite(atlas, new Rect(i % 2 * 16, i / 2 * 16, 16, 16), border: i == 3 ? new Vector4(4, 4, 4, 4) : default, name: $"cell{i}");
        }
        var rootRect = (RectTransform)root.Transform;
        for (var i = 0; i < IMAGES; i++)
        {
            var node = SceneObject.CreateUI($"Image{i}", rootRect);
            var image = node.AddComponent<Image>();
            image.Sprite = sprites[i % 4];
            image.ImageType = i % 4 == 3 ? ImageType.Sliced : ImageType.Simple;
            // Forty per row: image 41 lands at column 1, row 1, so x and y are both 23.6. The 25
            // rows end near y 396, clear of the labels at 420.
            Place((RectTransform)node.Transform, 8 + i % 40 * 15.6f, 8 + i / 40 * 15.6f, 14, 14);
        }
        for (var i = 0; i < LABELS; i++)
        {
            var node = SceneObject.CreateUI($"Label{i}", rootRect);
            var text = node.AddComponent<Text>();
            // The appended index makes all label strings different, even where the word repeats.
            text.Text = _words[i % _words.Length] + i;
            text.FontSize = 18;
            text.Color = i % 2 == 0 ? Color.White : Color.Yellow;
            text.Alignment = TextAlignment.MiddleCenter;
            // Eight per row and 25 rows; the last row starts at 1092 and ends at 1118, within the
            // design height.
            Place((RectTransform)node.Transform, 4 + i % 8 * 79, 420 + i / 8 * 28, 78, 26);
        }
        return root;
    }

    /// <summary>The gallery template from the repository's sample content.</summary>
    private static void LoadGallery()
    {
        // Walks up from the binary's folder until the solution file appears, so the working
        // directory does not matter. Reaching the top without it leaves dir null and throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "GameClient.slnx")))
        {
            dir = dir.Parent;
        }
        var content = Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("Repository root (GameClient.slnx) not found above the benchmark."), "samples", "Content");
        var file = Path.Combine(content, "Views", "Gallery.view.json");
        ViewTemplateLoader.Load(File.ReadAllText(file), file, new FolderSpriteResolver(Path.Combine(content, "Images"))).Instantiate();
    }

    /// <summary>Top-left placement in design pixels.</summary>
    private static void Place(RectTransform rt, float x, float y, float width, float height)
    {
        // Anchors and pivot all sit at the top-left corner, where y points up. Negating y lets
        // callers count downwards from the top.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(width, height);
    }

    private static Texture2D MakeAtlas()
    {
        var tex = new Texture2D(32, 32, null, "bench-atlas");
        Color[] colors = [new(0.9f, 0.3f, 0.2f), new(0.2f, 0.7f, 0.3f), new(0.2f, 0.4f, 0.9f), new(0.95f, 0.85f, 0.3f)];
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                // Picks the cell's colour with the same numbering as the sprites: x 5, y 20 gives
                // 1 * 2 + 0 = 2.
                var c = colors[y / 16 * 2 + x / 16];
                // Pixels 0, 1, 14 and 15 of a cell form a white frame two wide, which fits inside
                // the sliced sprite's border of 4.
                var edge = x % 16 < 2 || x % 16 > 13 || y % 16 < 2 || y % 16 > 13;
                tex.SetPixel(x, y, edge ? Color.White : c);
            }
        }
        return tex;
    }
}
