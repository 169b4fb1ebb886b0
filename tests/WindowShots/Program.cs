/*
 * Runs one screenshot scenario, chosen by the first argument, and reports the outcome as an exit
 * code: 0 for success or help, 1 for a failed scenario, 2 for bad arguments and 3 for no display.
 * The arguments are checked first, then the display, and only after both are the output folder and
 * the window made. The window is passed to the chosen scenario, which writes its results into the
 * output folder. A scenario signals failure by throwing, and the scratch folder is removed after
 * the window has been disposed.
 */
using Engine.Raylib.Platform;
using WindowShots;
using WindowShots.Scenarios;

// Screenshots of real windows for the tests, in a process of their own so that the test host never loads the GL stack.
const string USAGE = """
    usage: WindowShots <scenario> <out-dir> [scenario arguments]
      stacked     the sample's stacked windows -> window-stack.png
      confirm     the confirm dialog with and without cancel -> confirm-ok-cancel.png, confirm-ok-only.png
      patch URL BUILTIN KEY DATA
                  the patch window at the prompt and during a download -> patch-window-prompt.png, patch-window-download.png
      patch-resize URL BUILTIN KEY DATA
                  the download prompt, the window resized from 360x640 to 1000x560 -> patch-resize-before.png, patch-resize-prompt.png
      assets URL  the asset demo, its pictures from the content server at URL -> assets-demo-loading.png, assets-demo.png
      bag         the bag grid dragged to the middle of its items -> bag-grid.png and its layout bag-grid.json
      avatars URL URL avatars and package icons, then released -> avatar-grid.png and what it must show, avatar-grid.json
      widgets     the widgets screen after "buy 5" with its tip open -> sample-widgets.png
      floattext   a cascade of three toasts at three moments -> floattext-popping/resting/fading.png and their timeline, floattext.json
      follow      a name plate over a moving target, then the target behind the camera -> follow-target.png,
                  follow-target-behind.png and where the plate must be, follow-target.json
      appevents   resizes, focus, a canceled finger and the close button through the application event hook -> app-events.json
      battle      the battle screen over the home screen, five seconds in -> battle.png
      shader-model  the model shader plain, flashed, tinted, dissolving (480x320) -> shader-model.png, shader-model.json
      shader-ui   the UI shaders: grey, flash, a model in a rectangle, health bars (480x320) -> shader-ui.png, shader-ui.json
    """;
if (args.Length is 1 && args[0] is "--help" or "-h")
{
    Console.WriteLine(USAGE);
    return 0;
}
// The length test comes first, so args[0] is not read when there are no arguments. A known name
// alone, such as "bag" without a folder, also ends with code 2. A new scenario needs its name here
// as well as a case in the switch below.
if (args.Length < 2 || args[0] is not ("stacked" or "confirm" or "patch" or "patch-resize" or "assets" or "bag" or "avatars" or "widgets" or "floattext" or "follow" or "appevents" or "battle" or "shader-model" or "shader-ui"))
{
    Console.Error.WriteLine("WindowShots: " + (args.Length == 0 ? "no scenario given" : $"unknown scenario or missing output folder: '{string.Join(' ', args)}'") + " (see --help)");
    return 2;
}
if (!DisplayProbe.IsAvailable(out var reason))
{
    Console.Error.WriteLine("WindowShots: no display: " + reason);
    return 3;
}
var outDir = Path.GetFullPath(args[1]);
Directory.CreateDirectory(outDir);
// Only the path is made here. The GUID keeps runs in parallel from sharing, and then deleting,
// each other's folder.
var scratch = Path.Combine(Path.GetTempPath(), "windowshots-" + Guid.NewGuid().ToString("N"));
try
{
    // Scenarios find their own window by this title: the app events one is handed the whole text,
    // and the bag one searches for "WindowShots", so the prefix must stay.
    var title = "WindowShots " + args[0];
    // Declared inside the try block, so the window is disposed before the finally block deletes
    // the scratch folder. Size and resizability are fixed here because the scenarios receive a
    // finished window; both shader scenarios share one size.
    using var window = args[0] switch
    {
        "floattext" => new ShotWindow(title, FloatTextCascadeShot.WIDTH, FloatTextCascadeShot.HEIGHT),
        "appevents" => new ShotWindow(title, AppEventsShot.WIDTH, AppEventsShot.HEIGHT, resizable: true, emulateTouch: true),
        "patch-resize" => new ShotWindow(title, resizable: true),
        "shader-model" or "shader-ui" => new ShotWindow(title, ShaderModelShot.WIDTH, ShaderModelShot.HEIGHT),
        _ => new ShotWindow(title),
    };
    switch (args[0])
    {
        case "stacked":
            StackedWindowsShot.Run(window, outDir, scratch);
            break;
        case "confirm":
            ConfirmDialogShot.Run(window, outDir, scratch);
            break;
        case "assets":
            AssetsDemoShot.Run(window, outDir, scratch, args[2..]);
            break;
        case "bag":
            BagGridShot.Run(window, outDir, scratch);
            break;
        case "avatars":
            AvatarGridShot.Run(window, outDir, scratch, args[2..]);
            break;
        case "widgets":
            SampleWidgetsShot.Run(window, outDir, scratch);
            break;
        case "floattext":
            FloatTextCascadeShot.Run(window, outDir, scratch);
            break;
        case "follow":
            FollowTargetShot.Run(window, outDir);
            break;
        case "appevents":
            AppEventsShot.Run(window, outDir, scratch, title);
            break;
        case "battle":
            BattleShot.Run(window, outDir, scratch);
            break;
        case "shader-model":
            ShaderModelShot.Run(window, outDir);
            break;
        case "shader-ui":
            ShaderUIShot.Run(window, outDir);
            break;
        case "patch-resize":
            PatchWindowShot.RunResize(window, outDir, args[2..]);
            break;
        // Only "patch" gets here, since the argument check has turned away other names without a
        // case. A name added to that check but not to this switch would run the patch window.
        default:
            PatchWindowShot.Run(window, outDir, args[2..]);
            break;
    }
    return 0;
}
catch (Exception e) when (e is IOException or TimeoutException or InvalidOperationException or ArgumentException)
{
    // Covers timeouts from waiting loops and missing folders too, as DirectoryNotFoundException is
    // an IOException. Exceptions of other types are not turned into code 1.
    Console.Error.WriteLine($"WindowShots {args[0]}: {e.Message}");
    return 1;
}
finally
{
    // Not every scenario is given the scratch path, and one may fail before creating it, so the
    // folder can be absent; deleting it unchecked would then throw.
    if (Directory.Exists(scratch))
    {
        Directory.Delete(scratch, recursive: true);
    }
}
