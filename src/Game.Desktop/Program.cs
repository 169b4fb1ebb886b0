using Engine.Core.Loop;
using Engine.Framework.Events;
using Engine.Raylib.Platform;
using Engine.UI.Canvases;
using Game.BaseSystem;
using Game.Desktop;
using Game.Desktop.Flow;

// While the main thread parses the command line and opens the window, idle cores compile the code of the first
// frames (a few workers, fewer on a small machine) and open the display connection the window's check then finds.
_ = CodeWarmup.Start(Math.Clamp(Environment.ProcessorCount - 2, 0, 4),
    static () => [typeof(GameHost).Assembly, typeof(Canvas).Assembly, typeof(RaylibBackend).Assembly, typeof(EventBus).Assembly, typeof(Boot).Assembly, typeof(PatchFlowApp).Assembly]);
ThreadPool.UnsafeQueueUserWorkItem(static _ => DisplayProbe.IsAvailable(out string _), (object?)null);

// The patch flow takes its own options; the rest are the window's.
var flow = PatchFlowOptions.Parse(args, out var windowArgs, out var error);
var options = flow == null ? null : DesktopOptions.Parse(windowArgs, out error);
if (options == null)
{
    // One line: the usage is what --help is for.
    Console.Error.WriteLine($"Game.Desktop: {error} (see --help)");
    return DesktopRunner.EXIT_USAGE;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.USAGE);
    Console.WriteLine(PatchFlowOptions.USAGE);
    return DesktopRunner.EXIT_OK;
}
IDesktopStartup startup = options.Gallery ? new GalleryScene() : new PatchFlowApp(flow!);
return DesktopRunner.Run(options, startup);
