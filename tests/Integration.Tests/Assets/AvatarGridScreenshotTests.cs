using System.Numerics;
using Engine.Assets;
using Engine.Core;
using Engine.Raylib;
using Engine.UI;
using Game.BaseSystem;
using Integration.Tests.Boot;
using Integration.Tests.Window;
using StbImageSharp;
using TestSupport;
using static Integration.Tests.Window.ScreenshotImage;

namespace Integration.Tests.Assets;

/// <summary>
/// A grid of URL avatars and package icons in a real window under Xvfb: pictures where they loaded (one URL
/// after two failed attempts), the placeholder where a URL always fails, and afterwards no texture of the
/// released pictures left in the backend's texture cache. The PNG stays beside the tests.
/// </summary>
public sealed class AvatarGridScreenshotTests
{
    private const int WIDTH = 360;
    private const int HEIGHT = 640;
    private const int CELL = 64;
    private const int GAP = 16;
    private static readonly string[] _good = ["g1", "g2", "g3", "g4"];
    private static readonly string[] _icons = ["btn_red", "btn_green", "icon_gem", "icon_gold"];

    [SkippableFact]
    public void Avatars_show_their_pictures_a_dead_url_keeps_the_placeholder_and_released_textures_leave_the_gpu()
    {
        var xvfb = SystemTool.Require("Xvfb", "xvfb");
        XvfbDisplay.Shared(xvfb);
        var backend = new RaylibBackend(new RaylibBackendOptions { Title = "avatars", Width = WIDTH, Height = HEIGHT, Resizable = false, NoAudio = true });
        using var f = new UrlSpriteFixture(new GameHost(backend, new ManualClock()));
        UIRendererSystem.Install(f.Host, backend.Renderer);
        SimulatedSamplePackage(f);
        f.Server.SetFaults(new { Path = "avatars/flaky.png", FailFirst = 2, Status = 500 }, new { Path = "avatars/dead.png", Status = 500 });

        var root = SceneObject.CreateUI("grid");
        root.AddComponent<Canvas>();
        var avatars = _good.Concat(["flaky", "dead"]).Select((id, i) => (Id: id, Image: Cell(root, "avatar-" + id, i % 4, i / 4))).ToArray();
        var icons = _icons.Select((name, i) => (Name: name, Image: Cell(root, name, i, 2))).ToArray();
        foreach (var (id, image) in avatars)
        {
            image.SetUrlSprite(f.Avatar(id));
        }
        foreach (var (name, image) in icons)
        {
            image.SetSprite(name);
        }
        var flaky = WWWSprite.GetDownloader(f.Avatar("flaky"));
        f.Until(() => flaky.IsComplete, "the flaky avatar (third attempt)", flaky);
        f.Until(() => avatars.Take(4).All(a => a.Image.OverrideSprite?.Name == f.Avatar(a.Id)) && icons.All(i => i.Image.OverrideSprite?.Name == i.Name), "the pictures");
        Assert.Equal(3, f.Requests("avatars/flaky.png"));
        Assert.Same(f.Placeholder, avatars[5].Image.OverrideSprite);

        var shot = Shoot(f.Host, backend, "avatar-grid.png");
        var failures = new List<string>();
        foreach (var (id, image) in avatars.Take(5))
        {
            CheckPicture(shot, image, WWWSprite.GetDownloader(f.Avatar(id)).texture!, "avatar " + id, failures);
        }
        CheckColour(shot, avatars[5].Image, (127, 127, 127), "dead avatar (placeholder)", failures);
        foreach (var (name, image) in icons)
        {
            var sprite = image.OverrideSprite!;
            var centre = sprite.Texture.GetPixel((int)(sprite.Rect.X + sprite.Rect.Width / 2), (int)(sprite.Rect.Y + sprite.Rect.Height / 2)).ToBytes();
            CheckColour(shot, image, (centre.R, centre.G, centre.B), "icon " + name, failures);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        // Leaks: every picture is on the GPU now; after the images go and both caches are released, none is.
        var cache = backend.Renderer.Textures;
        var released = avatars.Take(5).Select(a => WWWSprite.GetDownloader(f.Avatar(a.Id)).texture!)
            .Concat(icons.Select(i => i.Image.OverrideSprite!.Texture)).Distinct().ToArray();
        Assert.All(released, t => Assert.True(cache.Holds(t), t.Name + " was never uploaded"));
        var before = cache.Count;
        root.Destroy();
        f.Host.Step(0f);
        WWWSprite.ReleaseAll();
        AsyncSprite.ClearCache();
        f.Host.Step(0f);
        Assert.All(released, t => Assert.False(cache.Holds(t), t.Name + " is still on the GPU"));
        Assert.Equal(before - released.Length, cache.Count);
        Assert.False(WWWSprite.TryGetSprite(f.Avatar("g1"), out _));
    }

    /// <summary>The sample content in editor simulation, with its atlas index loaded.</summary>
    private static void SimulatedSamplePackage(UrlSpriteFixture f)
    {
        AssetDecoders.ViewTemplateFactory ??= static (json, location, holder, sprites) => ViewTemplateLoader.Load(json, location, sprites).Instantiate(holder);
        var package = AssetPackageManager.CreatePackage(PackageSettings.DEFAULT_PACKAGE);
        AssetPackageManager.SetDefaultPackage(package);
        var init = package.InitializeAsync(new EditorSimulateModeParameters { SimulateManifestFilePath = EditorSimulateBuilder.SimulateBuild(PackageSettings.DEFAULT_PACKAGE) });
        f.Until(() => init.IsDone, "simulated package");
        var index = Engine.Framework.SingletonHost.StartCoroutine(AtlasInfoGroup.Init());
        f.Until(() => index.IsDone, "the atlas index");
    }

    /// <summary>A 64x64 image in column <paramref name="column"/>, row <paramref name="row"/> from the top left.</summary>
    private static Image Cell(SceneObject root, string name, int column, int row)
    {
        var obj = SceneObject.CreateUI(name, root.Transform);
        var rt = obj.RectTransform!;
        (rt.AnchorMin, rt.AnchorMax, rt.Pivot) = (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1));
        rt.SizeDelta = new Vector2(CELL, CELL);
        rt.AnchoredPosition = new Vector2(GAP + column * (CELL + GAP), -(GAP + row * (CELL + GAP)));
        return obj.AddComponent<Image>();
    }

    private static ImageResult Shoot(GameHost host, RaylibBackend backend, string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, name);
        File.Delete(path);
        host.RunFrames(2);
        backend.RequestScreenshot(path);
        host.Step();
        Assert.True(backend.LastScreenshotSaved, "screenshot " + name + " was not saved");
        return ScreenshotImage.Load(path, WIDTH, HEIGHT);
    }

    /// <summary>Top-left screen pixel (rows from the top) of an image.</summary>
    private static (int X, int Y) Origin(Image image)
    {
        var corners = image.RectTransform.GetWorldCorners();
        return ((int)MathF.Round(corners[1].X), HEIGHT - (int)MathF.Round(corners[1].Y));
    }

    /// <summary>The picture drawn 1:1: screen pixels match the texture where the texture is flat around them.</summary>
    private static void CheckPicture(ImageResult shot, Image image, Texture2D texture, string what, List<string> failures)
    {
        var (ox, oy) = Origin(image);
        var compared = 0;
        for (var y = 2; y < texture.Height - 2; y += 5)
        {
            for (var x = 2; x < texture.Width - 2; x += 5)
            {
                var c = texture.GetPixel(x, y);
                if (!Flat(texture, x, y, c))
                {
                    continue;
                }
                compared++;
                var expected = c.ToBytes();
                if (Distance(Pixel(shot, ox + x, oy + y), (expected.R, expected.G, expected.B)) > 30)
                {
                    failures.Add($"{what}: pixel ({x},{y}) expected {expected}, got {Pixel(shot, ox + x, oy + y)}");
                    return;
                }
            }
        }
        if (compared < 20)
        {
            failures.Add($"{what}: only {compared} pixels could be compared");
        }
    }

    private static void CheckColour(ImageResult shot, Image image, (int R, int G, int B) expected, string what, List<string> failures)
    {
        var (ox, oy) = Origin(image);
        var actual = Pixel(shot, ox + CELL / 2, oy + CELL / 2);
        if (Distance(actual, expected) > 30)
        {
            failures.Add($"{what}: centre expected {expected}, got {actual}");
        }
    }

    private static bool Flat(Texture2D t, int x, int y, Color c)
    {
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
