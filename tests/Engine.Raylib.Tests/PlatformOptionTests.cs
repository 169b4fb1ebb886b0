/*
 * Covers the desktop client's platform choices that can be tested without opening a window: safe
 * area insets, command line parsing, font lookup answers, the X display probe and silent audio
 * playback. The parsers report bad input through a false, null or error text result instead of an
 * exception. The audio test is the one that needs a GameHost, whose frames move the playback time
 * on.
 */
using Engine.Core.Audio;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Raylib.Fonts;
using Engine.Raylib.Platform;
using Game.Desktop;

namespace Engine.Raylib.Tests;

public class PlatformOptionTests
{
    [Fact]
    public void Safe_area_insets_and_the_notch_shrink_the_screen_rectangle()
    {
        Assert.True(SafeAreaInsets.TryParse("10,20,30,40", out var insets));
        // Insets are left, bottom, right, top: the origin moves to (10, 20), and the size becomes
        // 100 - 10 - 30 = 60 by 100 - 20 - 40 = 40.
        Assert.Equal(new Rect(10, 20, 60, 40), insets.Apply(100, 100));

        Assert.True(SafeAreaInsets.TryParse("notch", out var notch));
        var safe = notch.Apply(640, 1136);
        // The notch preset takes 68 from the bottom and 1136 - 68 - 980 = 88 from the top, and
        // leaves the width alone.
        Assert.Equal(new Rect(0, 68, 640, 980), safe);

        Assert.False(SafeAreaInsets.TryParse("1,2,3", out _));
        Assert.False(SafeAreaInsets.TryParse("1,2,3,-4", out _));
    }

    /// <summary>
    /// An empty expected error marks a valid command line. A value may start with a single dash, as
    /// in the seed -12, but a following option such as --headless does not count as the value of
    /// --log.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--gallery", "--screenshot", "a.png", "--frames", "5" }, "")]
    [InlineData(new[] { "--screenshot", "a.png" }, "")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number, got '0'.")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--log", "--headless" }, "--log needs a value")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs a window; it cannot be combined with --headless.")]
    [InlineData(new[] { "--width", "300" }, "--width and --height go together.")]
    [InlineData(new[] { "--safe-area", "wide" }, "--safe-area needs \"notch\" or \"left,bottom,right,top\", got 'wide'.")]
    [InlineData(new[] { "--fullscreen" }, "unknown option '--fullscreen'")]
    [InlineData(new[] { "--frames", "2", "--frames", "3" }, "--frames is given more than once")]
    [InlineData(new[] { "--seed", "-12" }, "")]
    [InlineData(new[] { "--seed", "many" }, "--seed needs a whole number, got 'many'.")]
    public void Command_line_is_checked(string[] args, string expectedError)
    {
        var options = DesktopOptions.Parse(args, out var error);
        Assert.Equal(expectedError, error);
        // Options are returned exactly when there is no error text.
        Assert.Equal(expectedError.Length == 0, options != null);
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_renders_one_frame()
    {
        var options = DesktopOptions.Parse(["--gallery", "--screenshot", "x.png", "--width", "320", "--height", "568", "--safe-area", "notch"], out _)!;
        Assert.True(options.Gallery);
        Assert.Equal("x.png", options.ScreenshotPath);
        // No --frames was given; the screenshot alone sets the count to one.
        Assert.Equal(1, options.Frames);
        Assert.Equal((320, 568), (options.Width!.Value, options.Height!.Value));
        Assert.Equal(SafeAreaInsets.PhoneNotch, options.SafeArea);
        Assert.Null(options.Seed);
        Assert.Equal(-12, DesktopOptions.Parse(["--seed", "-12"], out _)!.Seed);
    }

    [Fact]
    public void Fontconfig_answers_count_only_when_they_cover_simplified_Chinese()
    {
        // The file must really exist, since an answer naming a missing path is refused even when
        // it lists zh-cn.
        var file = Path.GetTempFileName();
        try
        {
            // The answer has three lines: path, face index and the languages covered, parted by
            // bars.
            Assert.Equal(new FontLocation(file, 2), FontLocator.ParseFontConfig($"{file}\n2\nen|ja|zh-cn|zh-sg"));
            Assert.Null(FontLocator.ParseFontConfig($"{file}\n0\nen|de|fr"));
            Assert.Null(FontLocator.ParseFontConfig("/no/such/font.ttf\n0\nzh-cn"));
            Assert.Equal(new FontLocation("/a/b.ttc", 3), FontLocation.Parse("/a/b.ttc#3"));
            // A '#' splits off a face index only when a number follows it; otherwise it belongs to
            // the file name.
            Assert.Equal(new FontLocation("/a/b#c.ttf", 0), FontLocation.Parse("/a/b#c.ttf"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData(":987")]
    [InlineData("nonsense")]
    [InlineData(":x")]
    public void Unreachable_X_displays_are_seen_before_the_native_layer_tries(string display)
    {
        Assert.False(DisplayProbe.CanReachX11(display));
    }

    [Fact]
    public void Without_an_audio_device_a_source_plays_silently_for_its_clip_length()
    {
        using var host = new GameHost();
        var source = new SceneObject("speaker", false).AddComponent<AudioSource>();
        // The clip has no sample data, so its stated length of 0.5 seconds alone decides when
        // playback ends.
        source.Clip = new AudioClip("beep", [], "wav", 0.5f);
        source.Play();
        Assert.True(source.IsPlaying);
        // 20 frames of 0.02 s reach 0.4 s, short of the end; the next 10 reach 0.6 s and pass it.
        host.RunFrames(20, 0.02f);
        Assert.True(source.IsPlaying);
        host.RunFrames(10, 0.02f);
        Assert.False(source.IsPlaying);

        source.Loop = true;
        source.Play();
        // 1.2 s is more than two clip lengths, so only looping can keep the source playing.
        host.RunFrames(60, 0.02f);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }
}
