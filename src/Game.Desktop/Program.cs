using Game.Desktop;

var options = DesktopOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"Game.Desktop: {error}");
    Console.Error.WriteLine(DesktopOptions.USAGE);
    return DesktopRunner.EXIT_USAGE;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.USAGE);
    return DesktopRunner.EXIT_OK;
}
// The start-up flow will take over the default run; until then it opens the gallery too.
IDesktopStartup startup = new GalleryScene();
return DesktopRunner.Run(options, startup);
