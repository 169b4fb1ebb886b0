using System.Globalization;
using Engine.Assets.Package;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Engine.UI.Rendering;
using Game.BaseSystem;
using static Game.BaseSystem.PatchEventDefine;

namespace WindowShots.Scenarios;

/// <summary>
/// The patch window against a content server: a shot at the download prompt, then, once the test has held a
/// file on the server (it answers the "prompt" line on standard input), a shot while that file is still due.
/// Lines on standard output: "prompt files=A,B,..", "fill LEFT RIGHT ROW" (the bar's fill area on screen),
/// "download slider=V tip=TEXT".
/// </summary>
public static class PatchWindowShot
{
    /// <param name="window">The screenshot window the scenario draws in.</param>
    /// <param name="outDir">Where the shots are saved.</param>
    /// <param name="cdnUrl">The content server's URL.</param>
    /// <param name="builtinDir">The built-in folder.</param>
    /// <param name="moduleKeyFile">The PEM file of the key the game logic is signed with.</param>
    /// <param name="dataDir">The data folder.</param>
    public static void Run(ShotWindow window, string outDir, string cdnUrl, string builtinDir, string moduleKeyFile, string dataDir)
    {
        Application.PersistentDataPath = dataDir;
        Application.StreamingAssetsPath = builtinDir;
        Application.Platform = RuntimePlatform.LinuxPlayer;
        PackageSettings.CDN_URL = cdnUrl;
        PackageSettings.MODULE_PUBLIC_KEY_PEM = File.ReadAllText(moduleKeyFile);
        UIRendererSystem.Install(window.Host, window.Backend.Renderer);
        EventBus.Initialize();
        var prompts = 0;
        DownloadProgressUpdate? progress = null;
        EventBus.AddListener<FoundUpdateFiles>(_ => prompts++);
        EventBus.AddListener<DownloadProgressUpdate>(m => progress = (DownloadProgressUpdate)m);

        var boot = new SceneObject("Boot");
        boot.SetActive(false);
        boot.SurvivesSceneChange = true;
        boot.AddComponent<Boot>().PlayMode = PlayMode.HostPlayMode;
        boot.SetActive(true);

        window.StepUntil(() => prompts == 1, "the download prompt");
        window.Shoot(Path.Combine(outDir, "patch-window-prompt.png"));
        var patchWindow = SceneManager.RootObjects.Select(o => o.GetComponent<PatchWindow>()).First(w => w != null)!;
        var (left, right, row) = FillArea(patchWindow);
        Console.WriteLine("prompt files=" + string.Join(',', PatchManager.Instance.Downloader!.FileNames));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fill {left} {right} {row}"));
        if (Console.ReadLine() == null)
        {
            throw new InvalidOperationException("The test closed standard input instead of answering the prompt line.");
        }

        patchWindow.MessageBoxes.Single(b => b.ActiveSelf).OkButton!.OnClick.Invoke();
        window.StepUntil(() => progress is { } p && p.CurrentDownloadCount == p.TotalDownloadCount - 1, "all files but the held one");
        window.Shoot(Path.Combine(outDir, "patch-window-download.png"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"download slider={patchWindow.Skin.slider!.Value} tip={patchWindow.Skin.textTip!.Text}"));
    }

    /// <summary>The fill area's left and right pixel columns and its middle row (from the top) on screen.</summary>
    private static (int Left, int Right, int Row) FillArea(PatchWindow window)
    {
        var area = (RectTransform)window.Skin.slider!.FillRect!.Parent!;
        var corners = area.GetWorldCorners();
        var left = (int)MathF.Ceiling(corners[0].X) + 1;
        var right = (int)MathF.Floor(corners[2].X) - 1;
        var row = ShotWindow.HEIGHT - 1 - (int)((corners[0].Y + corners[1].Y) / 2);
        return (left, right, row);
    }
}
