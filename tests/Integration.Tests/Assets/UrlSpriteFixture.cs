using Engine.Assets;
using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Framework.Singletons;
using Engine.Scene.Models;
using Engine.UI.Graphics;
using Engine.UI.Templates;
using Game.BaseSystem;
using TestSupport;

namespace Integration.Tests.Assets;

/// <summary>
/// A headless host (manual clock) with the singleton host and the asset scheduler, a grey placeholder sprite,
/// and the real DevServer on loopback serving its drawn avatars plus a few bad files.
/// </summary>
public sealed class UrlSpriteFixture : IDisposable
{
    public const float DT = 0.05f;

    public UrlSpriteFixture(GameHost? host = null)
    {
        Directory.CreateDirectory(Temp.Combine("content"));
        File.WriteAllText(Temp.Combine("content", "notimage.png"), "<html>not an image</html>");
        File.WriteAllBytes(Temp.Combine("content", "huge.png"), ClaimingPng(5000, 5000));
        File.WriteAllBytes(Temp.Combine("content", "wide.png"), ClaimingPng(3000, 3000));
        var gem = File.ReadAllBytes(RepoPaths.Combine("samples", "Content", "Images", "icon_gem.png"));
        File.WriteAllBytes(Temp.Combine("content", "truncated.png"), gem[..(gem.Length / 2)]);
        File.WriteAllBytes(Temp.Combine("content", "pixel.gif"), Convert.FromBase64String("R0lGODlhAQABAIAAAP///wAAACH5BAEAAAAALAAAAAABAAEAAAICRAEAOw=="));
        File.WriteAllBytes(Temp.Combine("content", "pixel.bmp"), OnePixelBmp());
        Server = DevServerProcess.StartContent(Temp.Combine("content"));
        Host = host ?? new GameHost();
        SingletonHost.Initialize();
        AssetPackageManager.Initialize(Host, new AssetSettings { CacheRoot = Temp.Combine("cache"), BuiltinRoot = Temp.Combine("builtin") });
        ModelAssets.RegisterDecoder();
        ViewAssets.RegisterDecoder();
        var helper = new SceneObject("helper");
        helper.SetActive(false);
        helper.AddComponent<UIHelper>().agentSprite = Placeholder;
        helper.SetActive(true);
    }

    public TempDir Temp { get; } = new("urlsprite");

    public DevServerProcess Server { get; }

    public GameHost Host { get; }

    public Sprite Placeholder { get; } = new(Texture2D.Solid(8, 8, new Color(0.5f, 0.5f, 0.5f), "placeholder"), name: "placeholder");

    public string Avatar(string id) => Server.Url($"avatars/{id}.png");

    public int Requests(string path) =>
        Server.Stats().GetProperty("files").TryGetProperty(path, out var s) ? s.GetProperty("requests").GetInt32() : 0;

    public static Image NewImage(string name = "avatar") => SceneObject.CreateUI(name).AddComponent<Image>();

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds. Without <paramref name="timed"/> game time stands
    /// still; with it, game time stands still while an attempt of that downloader is on the wire and moves
    /// <see cref="DT"/> a frame otherwise, so retry waits are measured in game time whatever the network's speed.
    /// The real-time bound only keeps a broken test from hanging.
    /// </summary>
    public void Until(Func<bool> condition, string what, WWWSprite.WWWSpriteDownloader? timed = null, double realSeconds = 30)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < realSeconds, "timed out waiting for " + what);
            Host.Step(timed == null || timed.IsRequesting ? 0f : DT);
            Thread.Yield();
        }
    }

    public void Dispose()
    {
        SingletonHost.DestroyAll();
        AssetPackageManager.Destroy();
        Host.Dispose();
        Server.Dispose();
        Temp.Dispose();
    }

    /// <summary>A real PNG whose header is changed to claim a picture of that size.</summary>
    private static byte[] ClaimingPng(int width, int height)
    {
        var png = File.ReadAllBytes(RepoPaths.Combine("samples", "Content", "Images", "icon_gem.png"));
        // Width and height are the first two big-endian words of the IHDR chunk, at bytes 16 and 20.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    /// <summary>A valid 1x1 24-bit BMP: a 14-byte file header, a 40-byte info header and one padded row.</summary>
    private static byte[] OnePixelBmp()
    {
        var bmp = new byte[58];
        "BM"u8.CopyTo(bmp);
        BitConverter.GetBytes(bmp.Length).CopyTo(bmp, 2);
        BitConverter.GetBytes(54).CopyTo(bmp, 10);
        BitConverter.GetBytes(40).CopyTo(bmp, 14);
        BitConverter.GetBytes(1).CopyTo(bmp, 18);
        BitConverter.GetBytes(1).CopyTo(bmp, 22);
        BitConverter.GetBytes((short)1).CopyTo(bmp, 26);
        BitConverter.GetBytes((short)24).CopyTo(bmp, 28);
        (bmp[54], bmp[55], bmp[56]) = (0, 0, 255);
        return bmp;
    }
}
