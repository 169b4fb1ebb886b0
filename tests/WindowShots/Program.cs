using Engine.Assets;
using Engine.Core;
using Engine.Raylib;
using Engine.UI;
using GameLogic;
using GameLogic.Windows;

// Shows the sample's stacked windows (home, bag over it, dialog on top), or with --battle the battle screen over the
// home screen, in a real window and saves a screenshot.
// Usage: WindowShots <screenshot.png> [frames] [--battle]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: WindowShots <screenshot.png> [frames] [--battle]");
    return 2;
}
var frames = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 60;
var battle = args.Contains("--battle");
if (!DisplayProbe.IsAvailable(out var reason))
{
    Console.Error.WriteLine("WindowShots: no display: " + reason);
    return 3;
}
var window = new RaylibBackend(new RaylibBackendOptions { Title = "WindowShots", Width = 360, Height = 640, Resizable = false, NoAudio = true });
var host = new GameHost(window, new ManualClock());
var data = Path.Combine(Path.GetTempPath(), "windowshots-" + Guid.NewGuid().ToString("N"));
try
{
    EventSystem.Install(host);
    UIRendererSystem.Install(host, window.Renderer);
    AssetPackageManager.Initialize(host, new AssetSettings { CacheRoot = Path.Combine(data, "cache"), BuiltinRoot = Path.Combine(data, "builtin") });
    AssetDecoders.ViewTemplateFactory ??= static (json, location, holder, sprites) => ViewTemplateLoader.Load(json, location, sprites).Instantiate(holder);
    var package = AssetPackageManager.CreatePackage(PackageName);
    AssetPackageManager.SetDefaultPackage(package);
    var init = package.InitializeAsync(new EditorSimulateModeParameters { SimulateManifestFilePath = EditorSimulateBuilder.SimulateBuild(PackageName) });
    host.RunUntil(() => init.IsDone, 5_000_000, 0f);
    if (init.Status != OperationStatus.Succeeded)
    {
        Console.Error.WriteLine("WindowShots: package initialisation failed: " + init.Error);
        return 1;
    }

    // The game's own desktop: its UI camera draws the show layer only, which is what hides a window moved to the hide layer.
    SampleDesktop.Create();
    if (battle)
    {
        SampleWindows.ShowBattle();
    }
    else
    {
        SampleWindows.ShowStackedWindows();
    }

    for (var i = 1; i <= frames; i++)
    {
        if (i == frames)
        {
            window.RequestScreenshot(args[0]);
        }
        host.Step(1f / 60f);
    }
    return window.LastScreenshotSaved ? 0 : 1;
}
finally
{
    host.Shutdown();
    try
    {
        Directory.Delete(data, recursive: true);
    }
    catch (IOException)
    {
    }
}

internal static partial class Program
{
    private const string PackageName = "DefaultPackage";
}
