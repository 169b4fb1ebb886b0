using System.Diagnostics;
using System.Text.Json;
using Engine.Core;
using Engine.Raylib;
using Engine.UI;
using Game.BaseSystem;
using GameLogic;
using GameLogic.Windows;

/// <summary>
/// The bag window scrolled to the middle of its 10,000 items: a scripted jump to the middle, then a real drag
/// with the X pointer (xdotool) and its glide. Saves the screenshot and, beside it, the layout drawn: the grid's
/// viewport and every shown cell's index, number text and screen rectangle (x, y from the bottom left).
/// </summary>
internal static class BagShot
{
    public const float DRAG_PIXELS = 130;

    public static int Run(GameHost host, RaylibBackend window, string png, string layoutPath)
    {
        var desktop = Game.BaseSystem.UIDesktop.Create();
        WindowClassRegistry.RegisterAssembly(typeof(SampleWindows).Assembly);
        WindowManager.OpenWindowAsync<SampleBagWindow>(SampleBagWindow.LOCATION);
        if (!host.RunUntil(() => WindowManager.GetWindow(typeof(SampleBagWindow).FullName!) is { IsPrepare: true }, 600))
        {
            Console.Error.WriteLine("WindowShots: the bag window did not open");
            return 1;
        }
        host.RunFrames(30);
        var bag = (SampleBagWindow)WindowManager.GetWindow(typeof(SampleBagWindow).FullName!)!;
        var grid = bag.GridControl!;
        grid.VerticalNormalizedPosition = 0.5f;
        host.RunFrames(2);

        var camera = desktop.Transform.Parent!.SceneObject.GetComponent<Canvas>()!.WorldCamera;
        var view = RectTransformUtility.ScreenBounds(grid.ViewportRect, camera);
        // xdotool counts from the window's top left.
        var x = (int)view.Center.X;
        var y = Screen.Height - (int)view.Center.Y;
        if (!Drag(host, x, y))
        {
            return 1;
        }
        host.RunUntil(() => !grid.IsDragging && grid.Velocity == System.Numerics.Vector2.Zero, 1200);
        host.RunFrames(5);

        window.RequestScreenshot(png);
        host.Step(1f / 60f);
        WriteLayout(layoutPath, grid, camera, view);
        return window.LastScreenshotSaved ? 0 : 1;
    }

    /// <summary>Presses in the viewport's centre, drags the content up by <see cref="DRAG_PIXELS"/> in steps, releases.</summary>
    private static bool Drag(GameHost host, int x, int y)
    {
        var id = Xdotool("search", "--sync", "--name", "WindowShots").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        if (id == null)
        {
            Console.Error.WriteLine("WindowShots: xdotool found no window");
            return false;
        }
        Xdotool("mousemove", "--window", id, $"{x}", $"{y}");
        host.RunFrames(2);
        Xdotool("mousedown", "1");
        host.RunFrames(2);
        const int STEPS = 10;
        for (var i = 1; i <= STEPS; i++)
        {
            Xdotool("mousemove", "--window", id, $"{x}", $"{y - (int)(DRAG_PIXELS * i / STEPS)}");
            host.RunFrames(1);
        }
        Xdotool("mouseup", "1");
        host.RunFrames(2);
        return true;
    }

    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    private static void WriteLayout(string path, RecyclingGridView grid, Camera? camera, Rect view)
    {
        var cells = grid.ShownItems.Select(s =>
        {
            var b = RectTransformUtility.ScreenBounds(s.Rect, camera);
            var num = s.Rect.Transform.Find("Num")?.SceneObject.GetComponent<Text>()?.Text ?? "";
            var numBounds = RectTransformUtility.ScreenBounds(s.Rect.Transform.Find("Num")!.SceneObject.RectTransform!, camera);
            return new { s.Index, Num = num, X = b.X, Y = b.Y, W = b.Width, H = b.Height, NumX = numBounds.X, NumY = numBounds.Y, NumW = numBounds.Width, NumH = numBounds.Height };
        }).ToArray();
        var layout = new { Viewport = new { view.X, view.Y, W = view.Width, H = view.Height }, grid.ItemCount, Cells = cells };
        File.WriteAllText(path, JsonSerializer.Serialize(layout, new JsonSerializerOptions { WriteIndented = true }));
    }
}
