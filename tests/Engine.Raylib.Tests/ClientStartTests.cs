/*
 * Starts the built desktop client as a child process through DesktopProcess.Run and judges it by
 * its exit code and captured output. Apart from the case that names an unreachable X display, the
 * runs share an environment with both display variables null, so the result does not hang on the
 * desktop the tests run under.
 */
namespace Engine.Raylib.Tests;

/// <summary>The client without a display: a clear message and exit code 2, never a native crash; --headless runs.</summary>
public class ClientStartTests
{
    private static readonly Dictionary<string, string?> _noDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void Without_a_display_the_client_says_so_and_exits_with_2()
    {
        using var result = DesktopProcess.Run(["--gallery", "--frames", "2"], environment: _noDisplay);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("cannot open a window: no display", result.StandardError);
        Assert.Contains("--headless", result.StandardError);
    }

    [Fact]
    public void A_display_that_does_not_answer_is_refused_before_the_native_layer()
    {
        // WAYLAND_DISPLAY stays null so that the X display is the only one named; the refusal must
        // quote that name.
        using var result = DesktopProcess.Run(["--frames", "2"], environment: new Dictionary<string, string?> { ["DISPLAY"] = ":987", ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("the X display ':987' does not answer", result.StandardError);
    }

    [Fact]
    public void Headless_runs_frames_without_a_window()
    {
        using var result = DesktopProcess.Run(["--headless", "--gallery", "--frames", "5"], environment: _noDisplay);
        // The client's own output is the assertion message, so a failed run explains itself.
        Assert.True(result.ExitCode == 0, result.StandardError + result.StandardOutput);
    }

    [Fact]
    public void A_bad_command_line_prints_one_line_and_help_prints_the_usage()
    {
        using var result = DesktopProcess.Run(["--frames", "many"], environment: _noDisplay);
        Assert.Equal(64, result.ExitCode);
        // Comparing the whole trimmed error text, not a part of it, is what proves that just one
        // line is printed.
        Assert.Equal("Game.Desktop: --frames needs a positive whole number, got 'many'. (see --help)", result.StandardError.Trim());

        var help = DesktopProcess.Run(["--help"], environment: _noDisplay);
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("Game.Desktop [options]", help.Output);
        // The log's folder is made when missing, which a user should not have to find out.
        Assert.Matches(@"--log <FILE> +also write the log to FILE \(a missing folder on its path is created\)", help.Output);
    }
}
