using System.Text.Json;
using Integration.Tests.Window;
using TestSupport;

namespace Integration.Tests.Widgets;

/// <summary>
/// The application event hook fed by a real window on a private Xvfb (the screenshot host's "appevents" scenario,
/// mouse as finger 0): resizes, focus, a finger canceled by a focus loss, a quick click, minimise and restore, and
/// the close button while minimised.
/// </summary>
public sealed class AppEventsWindowTests
{
    private const string QUIT_LINE = "quit listener: asset system up True";

    private sealed record Events(string[] Sizes, bool[] Focus, string[] HeldPhases, string[] NewPhases, string[] ClickPhases,
        string[] ClickButtons, bool[] Pauses, bool ClosedWhileMinimized, string[] LinesFromQuit);

    [SkippableFact]
    public void Window_sizes_focus_a_canceled_finger_a_quick_click_minimise_and_the_close_button_reach_the_hook()
    {
        SystemTool.Require("xdotool", "xdotool");
        var file = Path.Combine(AppContext.BaseDirectory, "app-events.json");
        File.Delete(file);
        using (var shots = new WindowShotsProcess("appevents"))
        {
            shots.WaitForSuccess();
        }
        var events = JsonSerializer.Deserialize<Events>(File.ReadAllText(file))!;

        // One message per new size; asking for the size the window has sends none.
        Assert.Equal(["500x700", "360x700"], events.Sizes);

        // A finger held while the window loses focus ends Canceled and stays ignored until lifted.
        Assert.Equal([false, true], events.Focus);
        Assert.Equal("Began", events.HeldPhases[0]);
        Assert.Equal("Canceled", events.HeldPhases[^1]);
        Assert.All(events.HeldPhases.Skip(1).SkipLast(1), p => Assert.Equal("Stationary", p));
        // A new press after the focus came back is a new touch that ends normally.
        Assert.Equal("Began", events.NewPhases[0]);
        Assert.Equal("Ended", events.NewPhases[^1]);

        // A click whose press and release arrive together is one press: down and up in one frame, the finger
        // beginning in one frame and ending in the next.
        Assert.Equal(["down+up"], events.ClickButtons);
        Assert.Equal(["Began", "Ended"], events.ClickPhases);

        // Minimise pauses and restore resumes; the close button, pressed while minimised, is acted on at once.
        Assert.Equal([true, false, true], events.Pauses);
        Assert.True(events.ClosedWhileMinimized);

        // The close button quits while the asset system still stands; it goes after.
        var lines = events.LinesFromQuit.ToList();
        var quit = lines.IndexOf(QUIT_LINE);
        Assert.True(quit >= 0 && quit < lines.IndexOf("AssetPackageManager destroyed."), string.Join("\n", lines));
    }
}
