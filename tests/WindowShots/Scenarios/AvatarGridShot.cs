/*
 * Checks how avatars from URLs and icons from the package are drawn, and whether their textures
 * leave the backend's cache once released. Run builds the grid with Cell, steps the host until the
 * loads have settled, and takes the shot. Picture and Colour then turn the images into expected
 * screen samples, which needs the images and textures alive, so this comes before the release. The
 * cache is counted on both sides of the release, and everything goes into one JSON report.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Framework.Singletons;
using Engine.UI.Canvases;
using Engine.UI.Graphics;
using Engine.UI.Rendering;
using Game.BaseSystem;

namespace WindowShots.Scenarios;

/// <summary>
/// A grid of URL avatars (from the content server at the given URL) and package icons: shot once every picture
/// that can load has loaded, then the images go and both caches are released. Beside the shot, avatar-grid.json
/// says what each cell must show (texture samples where the picture is flat, or a colour) and what the backend's
/// texture cache held before and after the release.
/// </summary>
public static class AvatarGridShot
{
    public const int CELL = 64;
    private const int GAP = 16;
    /// <summary>
    /// Game seconds per step while no flaky request is running: 20 steps make one game second.
    /// </summary>
    private const float DT = 0.05f;
    /// <summary>
    /// The order matters: Run takes the first four as pictures that must load, the fifth as one
    /// that also ends with a texture, and the sixth as the one that keeps the placeholder.
    /// </summary>
    private static readonly string[] _avatars = ["g1", "g2", "g3", "g4", "flaky", "dead"];
    private static readonly string[] _icons = ["btn_red", "btn_green", "icon_gem", "icon_gold"];

    public static void Run(ShotWindow window, string outDir, string scratch, string serverUrl)
    {
        var host = window.Host;
        UIRendererSystem.Install(host, window.Backend.Renderer);
        SingletonHost.Initialize();
        SamplePackage.Start(host, scratch);
        var placeholder = new Sprite(Texture2D.Solid(8, 8, new Color(0.5f, 0.5f, 0.5f), "placeholder"), name: "placeholder");
        var helper = new SceneObject("helper");
        // Kept inactive until agentSprite is set, so the component already has its placeholder
        // when the object is activated.
        helper.SetActive(false);
        helper.AddComponent<UIHelper>().agentSprite = placeholder;
        helper.SetActive(true);
        var index = SingletonHost.StartCoroutine(AtlasInfoGroup.Init());
        window.StepUntil(() => index.IsDone, "the atlas index");

        var root = SceneObject.CreateUI("grid");
        root.AddComponent<Canvas>();
        string Url(string id) => serverUrl.TrimEnd('/') + $"/avatars/{id}.png";
        // Four to a row: "flaky" (i = 4) lands in column 0 of row 1 and "dead" in column 1. The
        // icons fill row 2.
        var avatars = _avatars.Select((id, i) => (Id: id, Image: Cell(root, "avatar-" + id, i % 4, i / 4))).ToArray();
        var icons = _icons.Select((name, i) => (Name: name, Image: Cell(root, name, i, 2))).ToArray();
        foreach (var (id, image) in avatars)
        {
            image.SetUrlSprite(Url(id));
        }
        foreach (var (name, image) in icons)
        {
            image.SetSprite(name);
        }
        // Game time stands still while an attempt is on the wire, so the retry waits are game seconds whatever the network does.
        var flaky = WWWSprite.GetDownloader(Url("flaky"));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Comparing sprite names tells an image's own picture from the placeholder. The dead
        // avatar is not waited for, as it has no picture to arrive.
        while (!flaky.IsComplete || !avatars.Take(4).All(a => a.Image.OverrideSprite?.Name == Url(a.Id)) || !icons.All(i => i.Image.OverrideSprite?.Name == i.Name))
        {
            // Measured in real time, because game time may be standing still during a request.
            if (watch.Elapsed.TotalSeconds > 60)
            {
                throw new TimeoutException("the pictures did not arrive within 60 s");
            }
            host.Step(flaky.IsRequesting ? 0f : DT);
            Thread.Yield();
        }
        window.Shoot(Path.Combine(outDir, "avatar-grid.png"), frames: 2);

        // The dead avatar counts as shown only while it still has the placeholder. The icons can
        // pass true, since the loop above ended only once each had its own sprite.
        var cells = avatars.Take(5).Select(a => Picture("avatar " + a.Id, a.Image, WWWSprite.GetDownloader(Url(a.Id)).texture!))
            .Append(Colour("dead avatar (placeholder)", avatars[5].Image, new Color(0.5f, 0.5f, 0.5f), avatars[5].Image.OverrideSprite == placeholder))
            .Concat(icons.Select(i => Colour("icon " + i.Name, i.Image, CentreOf(i.Image.OverrideSprite!), true)))
            .ToArray();

        var cache = window.Backend.Renderer.Textures;
        // Collected now because the lookups go through the caches about to be released. Distinct
        // counts a texture once even if several icons share it.
        var released = avatars.Take(5).Select(a => WWWSprite.GetDownloader(Url(a.Id)).texture!).Concat(icons.Select(i => i.Image.OverrideSprite!.Texture)).Distinct().ToArray();
        var uploaded = released.Count(cache.Holds);
        var before = cache.Count;
        // The images go first, so none still uses a sprite when the caches are released. The steps
        // of zero length run frames without advancing game time, and the cache is read again only
        // after the second.
        root.Destroy();
        host.Step(0f);
        WWWSprite.ReleaseAll();
        AsyncSprite.ClearCache();
        host.Step(0f);
        var report = new
        {
            Cells = cells,
            Released = released.Length,
            Uploaded = uploaded,
            StillHeld = released.Count(cache.Holds),
            CountBefore = before,
            CountAfter = cache.Count,
            StillCached = WWWSprite.TryGetSprite(Url("g1"), out _),
        };
        File.WriteAllText(Path.Combine(outDir, "avatar-grid.json"), JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
    }

    private static Image Cell(SceneObject root, string name, int column, int row)
    {
        var obj = SceneObject.CreateUI(name, root.Transform);
        var rt = obj.RectTransform!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot) = (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        rt.SizeDelta = new Vector2(CELL, CELL);
        // Anchor and pivot are the parent's and cell's top left, with y growing upwards, hence the
        // minus. Column 1, row 2 gives x = 16 + 80 = 96 and y = -(16 + 160) = -176.
        rt.AnchoredPosition = new Vector2(GAP + column * (CELL + GAP), -(GAP + row * (CELL + GAP)));
        return obj.AddComponent<Image>();
    }

    /// <summary>Top-left screen pixel (rows from the top) of an image.</summary>
    private static (int X, int Y) Origin(Image image)
    {
        // Corner 1 is the top left. Its y counts from the bottom, so it is taken from the window
        // height: a corner 16 below the top edge gives 16.
        var corners = image.RectTransform.GetWorldCorners();
        return ((int)MathF.Round(corners[1].X), ShotWindow.HEIGHT - (int)MathF.Round(corners[1].Y));
    }

    /// <summary>The picture drawn 1:1: screen samples where the texture is flat around them.</summary>
    private static object Picture(string what, Image image, Texture2D texture)
    {
        var (ox, oy) = Origin(image);
        var samples = new List<int[]>();
        // Starting at 2 and stopping 2 short of the edge keeps the neighbours that Flat reads
        // inside the texture. A 64-pixel side is sampled at 2, 7, ... 57; a side of 4 or less
        // gives no samples.
        for (var y = 2; y < texture.Height - 2; y += 5)
        {
            for (var x = 2; x < texture.Width - 2; x += 5)
            {
                var c = texture.GetPixel(x, y);
                // Beside a colour edge, a slight shift or filtering could change the drawn pixel,
                // so only points with equal neighbours are kept.
                if (Flat(texture, x, y, c))
                {
                    var b = c.ToBytes();
                    samples.Add([ox + x, oy + y, b.R, b.G, b.B]);
                }
            }
        }
        return new { What = what, Shown = true, Samples = samples };
    }

    private static object Colour(string what, Image image, Color colour, bool shown)
    {
        var (ox, oy) = Origin(image);
        var b = colour.ToBytes();
        // One sample at the cell's centre: the cell at column 0, row 0 starts at (16, 16), so it
        // is sampled at (48, 48).
        return new { What = what, Shown = shown, Samples = new List<int[]> { new[] { ox + CELL / 2, oy + CELL / 2, (int)b.R, b.G, b.B } } };
    }

    /// <summary>
    /// Offset by the sprite's rectangle, because the sprite may be just a part of a larger texture:
    /// X = 10 and Width = 20 read column 20.
    /// </summary>
    private static Color CentreOf(Sprite sprite) =>
        sprite.Texture.GetPixel((int)(sprite.Rect.X + sprite.Rect.Width / 2), (int)(sprite.Rect.Y + sprite.Rect.Height / 2));

    private static bool Flat(Texture2D t, int x, int y, Color c)
    {
        // Compares the 3x3 block around the point exactly, without tolerance. The caller must keep
        // the point at least one pixel from the texture's edge.
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                if (t.GetPixel(x + dx, y + dy) != c)
                {
                    return false;
                }
            }
        }
        return true;
    }
}
