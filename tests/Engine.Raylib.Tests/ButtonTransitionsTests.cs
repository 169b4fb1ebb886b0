using Engine.Core.Inputs;
using Engine.Core.Loop;
using Engine.Raylib.Platform;

namespace Engine.Raylib.Tests;

/// <summary>Mouse button presses and releases that arrived between frames, as the engine's input sees them frame by frame.</summary>
public sealed class ButtonTransitionsTests
{
    // Arrivals before each frame ("p" press, "r" release, "|" the next frame) -> what each frame shows.
    [Theory]
    [InlineData("pr", "down+up")]
    [InlineData("prpr", "down+up down+up")]
    [InlineData("p|rp", "down up down")]
    [InlineData("p||r", "down held up")]
    [InlineData("pp|r", "down up")]
    [InlineData("r", "-")]
    public void A_press_and_its_release_go_down_and_up_in_one_frame_and_nothing_else_is_lost(string arrivals, string expected)
    {
        using var host = new GameHost();
        var left = new ButtonTransitions(MouseButton.Left);
        var finger = new Queue<bool>();
        var perFrame = arrivals.Split('|');
        var seen = new List<string>();
        for (var frame = 0; frame < expected.Split(' ').Length; frame++)
        {
            foreach (var c in frame < perFrame.Length ? perFrame[frame] : "")
            {
                left.Add(c == 'p');
            }
            left.Apply(finger);
            seen.Add(Seen());
            host.Step();
        }

        Assert.Equal(expected, string.Join(' ', seen));
        // The finger the mouse stands for gets every change, in order.
        Assert.Equal(seen.SelectMany(s => s switch { "down+up" => [true, false], "down" => [true], "up" => new[] { false }, _ => [] }), finger);
    }

    private static string Seen()
    {
        var down = Input.GetMouseButtonDown(MouseButton.Left);
        var up = Input.GetMouseButtonUp(MouseButton.Left);
        return down && up ? "down+up" : down ? "down" : up ? "up" : Input.GetMouseButton(MouseButton.Left) ? "held" : "-";
    }
}
