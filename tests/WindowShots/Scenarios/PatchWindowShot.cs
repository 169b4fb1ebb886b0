using System.Globalization;
using Engine.Assets.Package;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Engine.UI.Layout;
using Engine.UI.Rendering;
using Game.BaseSystem;
using Game.BaseSystem.Event;
using static Game.BaseSystem.PatchEventDefine;
using Rl = Raylib_cs.Raylib;

namespace WindowShots.Scenarios;

/// <summary>
/// The patch window against a content server: a shot at the download prompt, then, once the test has held a
/// file on the server (it answers the "prompt" line on standard input), a shot while that file is still due.
/// Lines on standard output: "prompt files=A,B,..", "fill LEFT RIGHT ROW" (the bar's fill area on screen),
/// "download slider=V bytes=DONE/TOTAL tip=TEXT".
/// </summary>
public static class PatchWindowShot
{
    public const int RESIZED_WIDTH = 1000;
    public const int RESIZED_HEIGHT = 560;

    /// <param name="window">The screenshot window the scenario draws in.</param>
    /// <param name="outDir">Where the shots are saved.</param>
    /// <param name="args">content-server URL, built-in folder, module public key (PEM file), data folder.</param>
    public static void Run(ShotWindow window, string outDir, IReadOnlyList<string> args)
    {
        DownloadProgressUpdate? progress = null;
        var patchWindow = StartAndWaitForPrompt(window, args, () => EventBus.AddListener<DownloadProgressUpdate>(m => progress = (DownloadProgressUpdate)m));
        window.Shoot(Path.Combine(outDir, "patch-window-prompt.png"));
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
        var bytes = $"{progress!.CurrentDownloadSizeBytes}/{progress.TotalDownloadSizeBytes}";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"download slider={patchWindow.Skin.slider!.Value} bytes={bytes} tip={patchWindow.Skin.textTip!.Text}"));
    }

    /// <summary>
    /// The download prompt in a resizable window with the application event hook (as the client has it), the
    /// window then resized to <see cref="RESIZED_WIDTH"/> x <see cref="RESIZED_HEIGHT"/>: a shot before and after, and
    /// a line "bounds NAME LEFT TOP RIGHT BOTTOM" (screen pixels from the top left) for the box's panel, the emblem
    /// at the top of the window and the loading bar at its bottom.
    /// </summary>
    public static void RunResize(ShotWindow window, string outDir, IReadOnlyList<string> args)
    {
        var patchWindow = StartAndWaitForPrompt(window, args, () => new SceneObject("GlobalAppHook").AddComponent<GlobalAppHook>());
        window.Shoot(Path.Combine(outDir, "patch-resize-before.png"));
        Rl.SetWindowSize(RESIZED_WIDTH, RESIZED_HEIGHT);
        window.StepUntil(() => Screen.Width == RESIZED_WIDTH && Screen.Height == RESIZED_HEIGHT, "the resized window");
        window.Shoot(Path.Combine(outDir, "patch-resize-prompt.png"), frames: 10);
        var panel = patchWindow.MessageBoxes.Single(b => b.ActiveSelf).CloneObject.Transform.Find("panel")!;
        var desktop = patchWindow.Skin.desktop!.Transform;
        foreach (var (name, node) in new[] { ("panel", panel), ("emblem", desktop.Find("emblem")!), ("loading", desktop.Find("loading")!) })
        {
            var b = RectTransformUtility.ScreenBounds((RectTransform)node, null);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bounds {name} {b.XMin:0} {Screen.Height - b.YMax:0} {b.XMax:0} {Screen.Height - b.YMin:0}"));
        }
    }

    private static PatchWindow StartAndWaitForPrompt(ShotWindow window, IReadOnlyList<string> args, Action beforeBoot)
    {
        if (args.Count != 4)
        {
            throw new ArgumentException("patch needs: <content-server-url> <builtin-dir> <module-key.pem> <data-dir>");
        }
        Application.PersistentDataPath = args[3];
        Application.StreamingAssetsPath = args[1];
        Application.Platform = RuntimePlatform.LinuxPlayer;
        PackageSettings.CDN_URL = args[0];
        PackageSettings.MODULE_PUBLIC_KEY_PEM = File.ReadAllText(args[2]);
        UIRendererSystem.Install(window.Host, window.Backend.Renderer);
        EventBus.Initialize();
        var prompts = 0;
        EventBus.AddListener<FoundUpdateFiles>(_ => prompts++);
        beforeBoot();

        var boot = new SceneObject("Boot");
        boot.SetActive(false);
        boot.SurvivesSceneChange = true;
        boot.AddComponent<Boot>().PlayMode = PlayMode.HostPlayMode;
        boot.SetActive(true);

        window.StepUntil(() => prompts == 1, "the download prompt");
        return SceneManager.RootObjects.Select(o => o.GetComponent<PatchWindow>()).First(w => w != null)!;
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
