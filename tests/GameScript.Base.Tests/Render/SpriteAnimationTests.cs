/*
 * Steps a SpriteAnimation by fixed times and compares the sprite on its Image with an expected
 * index. Animation builds the configured object for a test, and _sprites supplies five distinct
 * sprites, so an index identifies what is on screen.
 */
using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.UI.Graphics;
using Game.BaseSystem.Graphics;

namespace GameScript.Base.Tests.Render;

public sealed class SpriteAnimationTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly Sprite[] _sprites = Enumerable.Range(0, 5).Select(i => new Sprite(Texture2D.Solid(2, 2, Color.White, $"frame{i}"))).ToArray();

    public void Dispose() => _host.Dispose();

    private SpriteAnimation Animation(EAnimActionAfterEnd after, float interval)
    {
        var obj = SceneObject.CreateUI("Effect");
        // The object is switched on last, so the animation becomes active with its sprites,
        // interval and end action in place.
        obj.SetActive(false);
        obj.AddComponent<Image>();
        var animation = obj.AddComponent<SpriteAnimation>();
        animation._sprites = _sprites;
        animation._frameInterval = interval;
        animation._actionAfterAnimEnd = after;
        obj.SetActive(true);
        return animation;
    }

    // Five sprites, 0.125 s each (0.625 s in all), stepped every 0.0625 s; -1 marks a switched-off object.
    [Theory]
    [InlineData(EAnimActionAfterEnd.Loop, new[] { 0, 1, 1, 2, 2, 3, 3, 4, 4, 0, 0, 1 })]
    [InlineData(EAnimActionAfterEnd.StopAtLastFrame, new[] { 0, 1, 1, 2, 2, 3, 3, 4, 4, 4, 4, 4 })]
    [InlineData(EAnimActionAfterEnd.DeActive, new[] { 0, 1, 1, 2, 2, 3, 3, 4, 4, -1, -1, -1 })]
    public void Frames_follow_the_interval_and_the_end_action(EAnimActionAfterEnd after, int[] expected)
    {
        var animation = Animation(after, 0.125f);
        var image = animation.GetComponent<Image>()!;
        var shown = new List<int>();
        for (var i = 0; i < expected.Length; i++)
        {
            _host.Step(0.0625f);
            // Step n ends at n * 0.0625 s, which gives index n / 2 rounded down: step 2 shows 1,
            // step 9 shows 4. Step 10 reaches 0.625 s, where Loop returns to 0, StopAtLastFrame
            // keeps 4 and DeActive gives -1.
            shown.Add(animation.SceneObject.ActiveSelf ? Array.IndexOf(_sprites, image.Sprite) : -1);
        }
        Assert.Equal(expected, shown);
        Assert.Equal(0.625f, animation.TotalTime);
    }

    [Fact]
    public void A_too_short_interval_is_raised_to_one_frame_at_60_per_second()
    {
        var animation = Animation(EAnimActionAfterEnd.Loop, 0.01f);
        Assert.Equal(0.0166f, animation.FrameInterval);
        // Compared to five decimals because 0.0166 has no exact binary form.
        Assert.Equal(0.0166f * 5, animation.TotalTime, 5);
    }
}
