using Engine.Assets;
using Engine.Core;
using Engine.Raylib;
using Engine.UI;
using GameLogic;
using GameLogic.Windows;

// Shows the sample's stacked windows (home, bag over it, dialog on top) in a real window and saves a screenshot.
// Usage: WindowShots <screenshot.png> [frames]
const string USAGE = "usage: WindowShots <screenshot.png> [frames]";
if (args is ["--help" or "-h"])
{
    Console.WriteLine(USAGE);
    return 0;
}
if (args.Length is < 1 or > 2 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine(args.Length == 0 ? USAGE : $"WindowShots: unexpected arguments '{string.Join(' ', args)}' ({USAGE})");
    return 2;
}
var frames = 60;
if (args.Length > 1 && !(int.TryParse(args[1], out frames) && frames > 0))
{
    Console.Error.WriteLine($"WindowShots: frames must be a positive whole number, got '{args[1]}'");
    return 2;
}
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
    SampleWindows.ShowStackedWindows();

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
