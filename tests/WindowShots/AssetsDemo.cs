/*
 * Starts the sample's asset window against a given content server and saves two pictures of it:
 * one right after opening, one when the images are in. Run does the steps in order, stepping the
 * host itself, since frames advance only when it asks. It polls AllShown between frames until that
 * holds or the time limit passes. The result is false when either picture was not saved or the
 * limit ran out.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Framework;
using Engine.Raylib;
using Engine.UI;
using Game.BaseSystem;
using GameLogic;
using GameLogic.Windows;

/// <summary>The sample's asset demo window, shot while its pictures load and once they have all arrived.</summary>
internal static class AssetsDemo
{
    private static readonly TimeSpan _loadLimit = TimeSpan.FromSeconds(30);

    public static bool Run(GameHost host, RaylibBackend window, string screenshot, string cdnUrl)
    {
        PackageSettings.CDN_URL = cdnUrl;
        Application.StreamingAssetsPath = BuiltinFolder();
        SingletonHost.Initialize();
        var index = SingletonHost.StartCoroutine(AtlasInfoGroup.Init());
        host.RunUntil(() => index.IsDone, 5_000_000, 0f);
        UIDesktop.Create();
        SampleUIHelper.Create();
        SampleWindows.ShowAssets();

        // Put beside the final picture: "out/assets-demo.png" gives "out/assets-demo-loading.png".
        var loading = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(screenshot))!, Path.GetFileNameWithoutExtension(screenshot) + "-loading.png");
        window.RequestScreenshot(loading);
        host.Step(1f / 60f);
        if (!window.LastScreenshotSaved)
        {
            return false;
        }
        // The limit is measured in real time, not frames, because the pictures arrive over HTTP at
        // a pace that frame stepping does not control.
        var watch = Stopwatch.StartNew();
        while (!AllShown())
        {
            if (watch.Elapsed > _loadLimit)
            {
                Console.Error.WriteLine("WindowShots: the asset demo's pictures did not all arrive within " + _loadLimit.TotalSeconds + " s");
                return false;
            }
            host.Step(1f / 60f);
            Thread.Yield();
        }
        host.RunFrames(10);
        window.RequestScreenshot(screenshot);
        host.Step(1f / 60f);
        return window.LastScreenshotSaved;
    }

    /// <summary>Every package and URL image shows its own picture (no placeholder, nothing missing).</summary>
    private static bool AllShown()
    {
        var images = SceneManager.FindAll<AsyncSprite>().Select(a => a.GetComponent<Image>())
            .Concat(SceneManager.FindAll<WWWSprite>().Select(w => w.GetComponent<Image>())).ToList();
        // The count check comes first because All is true for an empty list, which would pass
        // before the window has built its images. A missing Image, no override sprite or the
        // shared AgentSprite each count as not shown yet.
        return images.Count == SampleAssetsWindow.ItemIcons.Length + SampleAssetsWindow.AVATAR_COUNT
            && images.All(i => i?.OverrideSprite is { } s && s != UIHelper.AgentSprite);
    }

    private static string BuiltinFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "samples", "Content", "BuiltIn");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("samples/Content/BuiltIn not found above " + AppContext.BaseDirectory);
    }
}
