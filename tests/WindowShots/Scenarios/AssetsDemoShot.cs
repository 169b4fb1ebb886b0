/*
 * Opens the asset demo window over the sample package and takes two pictures of it, one right
 * after opening and one when its images have loaded. Run installs input and rendering, starts the
 * package, sets the content locations and waits for the atlas index before it creates the desktop
 * and window. AllShown is then polled between frames until it holds or the time limit passes.
 */
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Framework.Singletons;
using Engine.UI.Events;
using Engine.UI.Graphics;
using Engine.UI.Rendering;
using Game.BaseSystem;
using GameLogic;
using GameLogic.Windows;

namespace WindowShots.Scenarios;

/// <summary>The sample's asset demo window, shot while its pictures load and once they have all arrived.</summary>
public static class AssetsDemoShot
{
    private static readonly TimeSpan _loadLimit = TimeSpan.FromSeconds(30);

    public static void Run(ShotWindow window, string outDir, string scratch, string cdnUrl)
    {
        var host = window.Host;
        EventSystem.Install(host);
        UIRendererSystem.Install(host, window.Backend.Renderer);
        SamplePackage.Start(host, scratch);
        PackageSettings.CDN_URL = cdnUrl;
        Application.StreamingAssetsPath = BuiltinFolder();
        SingletonHost.Initialize();
        var index = SingletonHost.StartCoroutine(AtlasInfoGroup.Init());
        window.StepUntil(() => index.IsDone, "the atlas index");
        UIDesktop.Create(SampleUIHelper.Configure);
        SampleWindows.ShowAssets();

        // Asks for no extra frames, since each one gives the pictures a chance to arrive and spoil
        // the loading shot.
        window.Shoot(Path.Combine(outDir, "assets-demo-loading.png"), frames: 0);
        window.StepUntil(AllShown, "every picture of the asset demo", _loadLimit.TotalSeconds);
        window.Shoot(Path.Combine(outDir, "assets-demo.png"), frames: 10);
    }

    /// <summary>Every package and URL image shows its own picture (no placeholder, nothing missing).</summary>
    private static bool AllShown()
    {
        var images = SceneManager.FindAll<AsyncSprite>().Select(a => a.GetComponent<Image>())
            .Concat(SceneManager.FindAll<WWWSprite>().Select(w => w.GetComponent<Image>())).ToList();
        // The count must match first: All is true for an empty list, so without it the wait could
        // end before the window has created its images. A null image or override sprite counts as
        // not shown.
        return images.Count == SampleAssetsWindow.ItemIcons.Length + SampleAssetsWindow.AVATAR_COUNT
            && images.All(i => i?.OverrideSprite is { } s && s != UIHelper.AgentSprite);
    }

    private static string BuiltinFolder()
    {
        // Climbs from the program's folder to the drive root, where Parent is null, so it works at
        // whatever depth the build output lies.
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
