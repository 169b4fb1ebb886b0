using System.Diagnostics;
using System.Text.Json;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Scene.Cameras;
using Engine.UI.Canvases;
using Engine.UI.Events;
using Engine.UI.Layout;
using Engine.UI.Lists;
using Engine.UI.Rendering;
using Engine.UI.Texts;
using Game.BaseSystem;
using GameLogic.Windows;

namespace WindowShots.Scenarios;

/// <summary>
/// The bag window scrolled to the middle of its 10,000 items: a scripted jump to the middle, then a real drag
/// with the X pointer (xdotool) and its glide. Saves the screenshot and, beside it, the layout drawn: the grid's
/// viewport and every shown cell's index, number text and screen rectangle (x, y from the bottom left).
/// </summary>
public static class BagGridShot
{
    public const float DRAG_PIXELS = 130;

    public static void Run(ShotWindow window, string outDir, string scratch)
    {
        var host = window.Host;
        EventSystem.Install(host);
        UIRendererSystem.Install(host, window.Backend.Renderer);
        SamplePackage.Start(host, scratch);
        var desktop = UIDesktop.Create();
        WindowClassRegistry.RegisterAssembly(typeof(SampleWindows).Assembly);
        WindowManager.OpenWindowAsync<SampleBagWindow>(SampleBagWindow.LOCATION);
        window.StepUntil(() => WindowManager.GetWindow<SampleBagWindow>() is { IsPrepare: true }, "the bag window");
        host.RunFrames(30);
        var grid = WindowManager.GetWindow<SampleBagWindow>()!.GridControl!;
        grid.VerticalNormalizedPosition = 0.5f;
        host.RunFrames(2);

        var camera = desktop.Transform.Parent!.SceneObject.GetComponent<Canvas>()!.WorldCamera;
        var view = RectTransformUtility.ScreenBounds(grid.ViewportRect, camera);
        // xdotool counts from the window's top left.
        Drag(host, (int)view.Center.X, Screen.Height - (int)view.Center.Y);
        window.StepUntil(() => !grid.IsDragging && grid.Velocity == System.Numerics.Vector2.Zero, "the grid's glide to end");
        window.Shoot(Path.Combine(outDir, "bag-grid.png"), frames: 5);
        WriteLayout(Path.Combine(outDir, "bag-grid.json"), grid, camera, view);
    }

    /// <summary>Presses in the viewport's centre, drags the content up by <see cref="DRAG_PIXELS"/> in steps, releases.</summary>
    private static void Drag(GameHost host, int x, int y)
    {
        var id = Xdotool("search", "--sync", "--name", "WindowShots").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
            ?? throw new InvalidOperationException("xdotool found no window");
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
