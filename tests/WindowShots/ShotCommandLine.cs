/*
 * Builds the command tree of the screenshot tool and runs the chosen scenario in a real window.
 * Create registers a subcommand per scenario through Add, which ties the parsed arguments to
 * Shoot. Shoot probes for a display, prepares the folders, opens the window, and hands the
 * scenario a Shot holding all it may need. The outcome goes back as the exit code: 0 when the
 * scenario returns, 1 for an expected failure, 3 without a display.
 */
using System.CommandLine;
using CommandLineSupport;
using Engine.Raylib.Platform;
using WindowShots.Scenarios;

namespace WindowShots;

/// <summary>One command per scenario: its output folder, its own arguments, the window it needs and what it shoots.</summary>
public static class ShotCommandLine
{
    /// <summary>
    /// Kept apart from the 0, 1 and 3 that Shoot returns, so a caller can tell a bad command line
    /// from a failed shot.
    /// </summary>
    public const int EXIT_USAGE = 2;
    public const int EXIT_NO_DISPLAY = 3;

    public static Command Create()
    {
        var root = CommandLines.Root("WindowShots", "Screenshots of real windows for the tests, in a process of their own so that the test host never loads the GL stack.");
        Add(root, "stacked", "the sample's stacked windows -> window-stack.png", static s => StackedWindowsShot.Run(s.Window, s.OutDir, s.Scratch));
        Add(root, "confirm", "the confirm dialog with and without cancel -> confirm-ok-cancel.png, confirm-ok-only.png",
            static s => ConfirmDialogShot.Run(s.Window, s.OutDir, s.Scratch));
        Add(root, "patch", "the patch window at the prompt and during a download -> patch-window-prompt.png, patch-window-download.png",
            static s => PatchWindowShot.Run(s.Window, s.OutDir, s.Arguments), arguments: _patchArguments);
        // Takes the same four values as "patch", but needs a resizable window; with no size given,
        // it opens at ShotWindow's default 360x640, the "before" size.
        Add(root, "patch-resize", "the download prompt, the window resized from 360x640 to 1000x560 -> patch-resize-before.png, patch-resize-prompt.png",
            static s => PatchWindowShot.RunResize(s.Window, s.OutDir, s.Arguments), static title => new ShotWindow(title, resizable: true), _patchArguments);
        Add(root, "assets", "the asset demo, its pictures from the content server at URL -> assets-demo-loading.png, assets-demo.png",
            static s => AssetsDemoShot.Run(s.Window, s.OutDir, s.Scratch, s.Arguments[0]), arguments: [("URL", "content server URL")]);
        Add(root, "bag", "the bag grid dragged to the middle of its items -> bag-grid.png and its layout bag-grid.json",
            static s => BagGridShot.Run(s.Window, s.OutDir, s.Scratch));
        Add(root, "avatars", "avatars and package icons, then released -> avatar-grid.png and what it must show, avatar-grid.json",
            static s => AvatarGridShot.Run(s.Window, s.OutDir, s.Scratch, s.Arguments[0]), arguments: [("URL", "DevServer URL (avatars and content)")]);
        Add(root, "widgets", "the widgets screen after \"buy 5\" with its tip open -> sample-widgets.png", static s => SampleWidgetsShot.Run(s.Window, s.OutDir, s.Scratch));
        // The window takes its size from the scenario's own constants, so changing them there
        // changes both together.
        Add(root, "floattext", "a cascade of three toasts at three moments -> floattext-popping/resting/fading.png and their timeline, floattext.json",
            static s => FloatTextCascadeShot.Run(s.Window, s.OutDir, s.Scratch),
            static title => new ShotWindow(title, FloatTextCascadeShot.WIDTH, FloatTextCascadeShot.HEIGHT));
        Add(root, "follow", "a name plate over a moving target, then the target behind the camera -> follow-target.png, follow-target-behind.png "
            + "and where the plate must be, follow-target.json", static s => FollowTargetShot.Run(s.Window, s.OutDir));
        Add(root, "chat", "the home screen's chat: TEXT typed with xdotool and sent to the game server at URL -> chat-typed.png, chat-sent.png "
            + "and what the chat showed, chat.json",
            static s => ChatShot.Run(s.Window, s.OutDir, s.Scratch, s.Title, s.Arguments[0], s.Arguments[1]),
            static title => new ShotWindow(title, emulateTouch: true),
            arguments: [("URL", "game server WebSocket URL (ws://...)"), ("TEXT", "the text to type")]);
        Add(root, "appevents", "resizes, focus, a canceled finger, a quick click, minimise and the close button through the application event hook -> app-events.json",
            static s => AppEventsShot.Run(s.Window, s.OutDir, s.Scratch, s.Title),
            static title => new ShotWindow(title, AppEventsShot.WIDTH, AppEventsShot.HEIGHT, resizable: true, emulateTouch: true));
        Add(root, "battle", "the battle screen over the home screen, five seconds in -> battle.png", static s => BattleShot.Run(s.Window, s.OutDir, s.Scratch));
        Add(root, "shader-model", "the model shader plain, flashed, tinted, dissolving (480x320) -> shader-model.png, shader-model.json",
            static s => ShaderModelShot.Run(s.Window, s.OutDir), ShaderWindow);
        Add(root, "shader-ui", "the UI shaders: grey, flash, a model in a rectangle, health bars (480x320) -> shader-ui.png, shader-ui.json",
            static s => ShaderUIShot.Run(s.Window, s.OutDir), ShaderWindow);
        Add(root, "model-passes", "models tinted clear and half transparent before a wall, a ground of 90,601 vertices (480x320) -> model-passes.png, model-passes.json",
            static s => ModelPassesShot.Run(s.Window, s.OutDir), ShaderWindow);
        return root;
    }

    /// <summary>
    /// The order is a contract: the values are typed in this order after OUT_DIR and reach the
    /// scenario as an array without names.
    /// </summary>
    private static readonly (string Name, string Description)[] _patchArguments =
        [("URL", "content server URL"), ("BUILTIN", "built-in folder"), ("KEY", "module public key (PEM file)"), ("DATA", "data folder")];

    /// <summary>
    /// Shared by the shader and model scenarios, so a new size affects all of them. ShaderUIShot
    /// places a 120-unit rectangle centred on (400, 260), which reaches x 460 and y 320 and so just
    /// fits 480x320.
    /// </summary>
    private static ShotWindow ShaderWindow(string title) => new(title, ShaderModelShot.WIDTH, ShaderModelShot.HEIGHT);

    /// <summary>
    /// A null window factory means a default ShotWindow; null arguments mean that OUT_DIR is the
    /// only value the command takes.
    /// </summary>
    private static void Add(Command root, string name, string description, Action<Shot> run, Func<string, ShotWindow>? window = null,
        (string Name, string Description)[]? arguments = null)
    {
        var outDir = new Argument<string>("OUT_DIR") { Description = "folder for the pictures" };
        // ToList matters: the parser finds values by Argument instance, and a lazy query would
        // make new instances when enumerated again for GetValue, unknown to the command.
        var extra = (arguments ?? []).Select(a => new Argument<string>(a.Name) { Description = a.Description }).ToList();
        var command = new Command(name, description) { outDir };
        extra.ForEach(command.Arguments.Add);
        // Values are read only when the command runs. Each argument takes exactly one value, so a
        // missing one is a parse error before this action, which is what the null-forgiving marks
        // rely on.
        command.SetAction(r => Shoot(name, r.GetValue(outDir)!, [.. extra.Select(a => r.GetValue(a)!)], window ?? (static title => new ShotWindow(title)), run));
        root.Subcommands.Add(command);
    }

    private static int Shoot(string name, string outDir, string[] arguments, Func<string, ShotWindow> window, Action<Shot> run)
    {
        // Checked before any folder is made or window opened, so a machine without a display gets
        // its own exit code and no leftovers.
        if (!DisplayProbe.IsAvailable(out var reason))
        {
            Console.Error.WriteLine("WindowShots: no display: " + reason);
            return EXIT_NO_DISPLAY;
        }
        outDir = Path.GetFullPath(outDir);
        Directory.CreateDirectory(outDir);
        // Only a path, with a new GUID for each run so that runs side by side don't share data;
        // the folder isn't created here.
        var scratch = Path.Combine(Path.GetTempPath(), "windowshots-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The window and the scenario get the same title, because X11Window finds its window
            // by exact title.
            var title = "WindowShots " + name;
            // Opened inside the try so that a listed exception from the constructor also gives
            // exit code 1. It is disposed on leaving the try block, so the host has shut down
            // before the finally block deletes the scratch folder.
            using var shotWindow = window(title);
            run(new Shot(shotWindow, outDir, scratch, title, arguments));
            return 0;
        }
        catch (Exception e) when (e is IOException or TimeoutException or InvalidOperationException or ArgumentException)
        {
            // Reports the failures scenarios raise on purpose, such as StepUntil's timeout or a
            // screenshot that wasn't saved, in one line; other exception types pass through with
            // their stack trace.
            Console.Error.WriteLine($"WindowShots {name}: {e.Message}");
            return 1;
        }
        finally
        {
            // Some scenarios, such as "shader-ui", aren't given the scratch path, and deleting a
            // folder that doesn't exist would throw.
            if (Directory.Exists(scratch))
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
    }

    /// <summary>
    /// What a scenario's lambda can draw on. Arguments leaves out OUT_DIR: for "chat", index 0 is
    /// URL and index 1 is TEXT.
    /// </summary>
    private sealed record Shot(ShotWindow Window, string OutDir, string Scratch, string Title, string[] Arguments);
}
