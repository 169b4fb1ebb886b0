using CommandLineSupport;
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

var parse = CommandLines.Parse(ClientCommandLine.Command, args);
if (CommandLines.Answer(parse, DesktopRunner.EXIT_USAGE) is { } exit)
{
    return exit;
}
if (!ClientCommandLine.TryRead(parse, out var options, out var flow, out var error))
{
    return CommandLines.Fail(parse, error, DesktopRunner.EXIT_USAGE);
}
IDesktopStartup startup = options.Gallery ? new GalleryScene() : new PatchFlowApp(flow);
return DesktopRunner.Run(options, startup);
