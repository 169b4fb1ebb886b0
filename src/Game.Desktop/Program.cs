using Game.Desktop;
using Game.Desktop.Flow;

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
