using Game.Desktop.Flow;
using Game.Desktop.Tour;
using StbImageSharp;
using TestSupport;

namespace Integration.Tests.Desktop;

/// <summary>The client's --tour run under Xvfb: every screen of the sample reached by touch, each picture checked on pixels.</summary>
public sealed class TourTests
{
    private static readonly TimeSpan _tourTimeout = TimeSpan.FromMinutes(4);

    /// <summary>A point of each step's picture and the colour the screen shows there.</summary>
    public static TheoryData<string, int, int, int, int, int> Screens => new()
    {
        // The player lands on the home screen, not on a dialog.
        { "01-home", 20, 300, 30, 58, 47 },
        { "02-settings", 30, 300, 43, 53, 80 },
        // Music switched off: its knob sits grey on the left, the sound switch's green knob on the right, the volume full
        // (the panel lays its rows out in one column).
        { "03-music-off", 163, 161, 138, 144, 160 },
        { "03-music-off", 200, 161, 28, 35, 56 },
        { "03-music-off", 196, 242, 76, 196, 106 },
        { "03-music-off", 170, 316, 58, 142, 230 },
        // The reconnect prompt's OK button over the settings, after the server closed the connection.
        { "05-disconnected", 247, 390, 60, 150, 90 },
        // Reconnected: the prompt is gone and the disconnect button shows undimmed again.
        { "06-reconnected", 110, 354, 138, 74, 74 },
        // The bag button's red dot, from the game server's notice after login.
        { "08-chat-typed", 168, 206, 229, 57, 53 },
        // The chat's input line, light, under the message list.
        { "08-chat-typed", 200, 553, 237, 239, 244 },
        { "10-bag", 25, 150, 47, 64, 87 },
        { "11-bag-scrolled", 25, 150, 47, 64, 87 },
        { "13-shop", 60, 95, 199, 136, 58 },
        { "13-shop", 40, 320, 59, 47, 77 },
        // The purchase's toast darkens the goods across the middle.
        { "14-shop-bought", 40, 315, 12, 14, 20 },
        // The search field under the header, the first (taller, golden) row below it.
        { "16-rank", 30, 100, 237, 239, 244 },
        { "16-rank", 30, 150, 115, 92, 41 },
        // Searching "00012" leaves one plain row (rank 13); the list is empty below it.
        { "17-rank-search", 20, 125, 43, 74, 64 },
        { "17-rank-search", 30, 300, 21, 34, 30 },
        { "21-assets", 120, 335, 196, 133, 242 },
        // The toast over the widgets screen, below its panel (the walkers move with the clock: not checked here).
        { "24-widgets-toast", 40, 315, 12, 14, 20 },
        { "24-widgets-toast", 30, 200, 31, 42, 68 },
        { "26-platform", 100, 300, 192, 128, 58 },
        { "28-dialog", 40, 320, 216, 200, 160 },
        { "29-home-again", 20, 300, 30, 58, 47 },
        { "30-settings-again", 30, 300, 43, 53, 80 },
        { "19-battle", 340, 30, 138, 58, 58 },
        { "19-battle", 30, 620, 78, 113, 65 },
    };

    [SkippableFact]
    public void The_sample_tour_reaches_every_screen_by_touch_and_each_picture_shows_its_screen()
    {
        using var display = XvfbServer.Start();
        using var data = new TempDir("tour");
        var pictures = data.Combine("pictures");
        using var client = DotnetProcess.Start([RepoPaths.ClientDll, "--tour", pictures, "--width", "360", "--height", "640", "--data-dir", data.Combine("data"), "--seed", "7"],
            environment: display.Environment);

        Assert.True(client.WaitForExit(_tourTimeout), "the tour did not end:\n" + client.Output);
        Assert.True(client.ExitCode == 0, $"the tour failed (exit {client.ExitCode}):\n{client.Output}");
        Assert.Contains("[tour] passed: 30 steps", client.Output);
        // The start-up benchmark times the client to this line: once, when the patch window is first drawn.
        Assert.Single(client.Output.Split('\n'), l => l.Contains(FirstPatchWindowFrame.LINE, StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(pictures, TourDriver.CONTACT_SHEET)), "no contact sheet");
        foreach (var row in Screens)
        {
            var (name, x, y, r, g, b) = ((string)row[0], (int)row[1], (int)row[2], (int)row[3], (int)row[4], (int)row[5]);
            var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(pictures, name + ".png")), ColorComponents.RedGreenBlue);
            var i = (y * image.Width + x) * 3;
            var actual = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            var distance = Math.Abs(actual.Item1 - r) + Math.Abs(actual.Item2 - g) + Math.Abs(actual.Item3 - b);
            Assert.True(distance <= 24, $"{name} at ({x}, {y}): expected ({r}, {g}, {b}), got {actual}");
        }
    }

    [Theory]
    [InlineData("""{ "steps": [] }""", "no steps")]
    [InlineData("""{ "steps": [ { "name": "a" }, { "name": "a" } ] }""", "step names must be unique file names, got 'a'")]
    [InlineData("""{ "steps": [ { "name": "a", "tap": "X", "drag": "Y" } ] }""", "step 'a' both taps and drags")]
    [InlineData("""{ "steps": [ { "name": "a", "click": "X" } ] }""", "'click'")]
    [InlineData("""{ "steps": [ { "name": "a", "type": "你好" } ] }""", "step 'a' types without a tap")]
    [InlineData("""{ "steps": [ { "name": "a", "drag": "X", "by": [1] } ] }""", "expected [x, y]")]
    public void Tour_files_with_mistakes_are_refused_naming_the_file(string json, string expected)
    {
        using var dir = new TempDir("tourfile");
        var path = dir.Combine("bad.tour.json");
        File.WriteAllText(path, json);

        var e = Assert.Throws<InvalidDataException>(() => TourScript.Load(path));
        Assert.StartsWith($"Tour {path}: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData(new[] { "game.tour.json", "notes.json" }, null)]
    [InlineData(new[] { "notes.json" }, "The game content has no tour: no *.tour.json in ")]
    [InlineData(new string[0], "The game content has no tour: no *.tour.json in ")]
    [InlineData(new[] { "a.tour.json", "b.tour.json" }, "several tours in ")]
    public void The_tour_is_the_one_tour_file_of_the_game_content(string[] files, string? error)
    {
        using var content = new TempDir("tourcontent");
        Directory.CreateDirectory(content.Combine(TourScript.TOUR_FOLDER));
        foreach (var file in files)
        {
            File.WriteAllText(content.Combine(TourScript.TOUR_FOLDER, file), "{}");
        }

        if (error == null)
        {
            Assert.Equal(content.Combine(TourScript.TOUR_FOLDER, "game.tour.json"), TourScript.Find(content.Path));
        }
        else
        {
            Assert.Contains(error, Assert.Throws<InvalidDataException>(() => TourScript.Find(content.Path)).Message, StringComparison.Ordinal);
        }
    }
}
