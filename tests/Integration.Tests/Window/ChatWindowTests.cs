using System.Text.Json;
using Engine.Raylib.Fonts;
using StbImageSharp;
using TestSupport;
using static Integration.Tests.Window.WindowShotsProcess;

namespace Integration.Tests.Window;

/// <summary>
/// The home screen's chat in a real window under Xvfb against the DevServer's game endpoint (the screenshot host's
/// "chat" scenario): Chinese typed by xdotool into the input line, sent with the send button, relayed by the
/// server and drawn in the chat list.
/// </summary>
public sealed class ChatWindowTests
{
    private const string TEXT = "你好，世界！chat 1";

    private sealed record ChatResult(string Typed, string InputAfterSend, string ChatText, float[] Viewport, float[] FirstLine);

    [SkippableFact]
    public void Chinese_typed_into_the_chat_input_reaches_the_server_and_shows_in_the_chat_list()
    {
        SystemTool.Require("xdotool", "xdotool");
        SystemTool.RequireThat(FontLocator.Find(null) != null, "No CJK font found; install the Debian package 'fonts-noto-cjk'.");
        using var server = DevServerProcess.StartGame();
        File.Delete(Path.Combine(AppContext.BaseDirectory, "chat.json"));
        using (var shots = new WindowShotsProcess("chat", server.WebSocketUrl, TEXT))
        {
            shots.WaitForSuccess();
        }
        var result = JsonSerializer.Deserialize<ChatResult>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "chat.json")))!;

        // The window's keyboard delivered the text as typed, the send emptied the field, and the server relayed it.
        Assert.Equal(TEXT, result.Typed);
        Assert.Equal("", result.InputAfterSend);
        Assert.Contains("测试玩家: " + TEXT, server.ChatLines());
        Assert.Equal("测试玩家: " + TEXT, result.ChatText);

        // On screen: the first line of the list is empty before the send and full of light glyph pixels after it;
        // below it the list stays empty.
        var before = Shot("chat-typed.png");
        var after = Shot("chat-sent.png");
        var line = Band(result.FirstLine, result.FirstLine[1], result.FirstLine[3]);
        var below = Band(result.Viewport, result.FirstLine[1] + result.FirstLine[3] + 2, result.Viewport[3] - result.FirstLine[3] - 2);
        Assert.Equal(0, LightPixels(before, line));
        Assert.True(LightPixels(after, line) > 80, $"only {LightPixels(after, line)} light pixels in the chat's first line");
        Assert.Equal(0, LightPixels(after, below));
    }

    private static (int X0, int Y0, int X1, int Y1) Band(float[] rect, float y, float height) =>
        ((int)rect[0] + 1, (int)y + 1, (int)(rect[0] + rect[2]) - 1, (int)(y + height) - 1);

    /// <summary>Pixels brighter than the list's dark background: its text is near white.</summary>
    private static int LightPixels(ImageResult image, (int X0, int Y0, int X1, int Y1) band)
    {
        var count = 0;
        for (var y = band.Y0; y < band.Y1; y++)
        {
            for (var x = band.X0; x < band.X1; x++)
            {
                var (r, g, b) = Pixel(image, x, y);
                if (r + g + b > 3 * 140)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
