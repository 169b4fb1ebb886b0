/*
 * Runs UnattendedPresser as a frame system in a test game host and shows it the reconnect prompt
 * through ConfirmWindow. The tests step the host's frames and follow the presser through two
 * traces: the captured log messages and a counter raised by the dialog's OK callback.
 */
using Engine.Core.Loop;
using Game.BaseSystem;
using Game.BaseSystem.Net;
using Game.Desktop.Flow;
using GameScript.Testing;
using Integration.Tests.Session;
using TestSupport;

namespace Integration.Tests.Desktop;

/// <summary>The unattended run's presser against the real confirm dialog (the reconnect prompt of a session).</summary>
public sealed class UnattendedPresserTests : IDisposable
{
    private readonly TempDir _dir = new("unattended");
    private readonly LogCapture _log = new();
    private readonly GameTestHost _game;
    private readonly GameHost _host;

    public UnattendedPresserTests()
    {
        _game = ConfirmViewPackage.Start(_dir);
        _host = _game.Host;
    }

    /// <summary>
    /// Torn down in reverse order of creation: the game goes before the log capture and the folder
    /// it was started with.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Every_confirm_dialog_is_pressed_after_the_delay_and_logged_each_time_it_is_shown()
    {
        _host.AddSystem(FramePhase.Update, new UnattendedPresser());
        var pressed = 0;
        ConfirmWindow.Show(() => pressed++, NetManager.RECONNECT_CONTENT, NetManager.RECONNECT_OK, NetManager.RECONNECT_TITLE);
        Assert.True(_host.RunUntil(() => _log.Messages.Contains(Announced(NetManager.RECONNECT_CONTENT)), 600));
        // The clock starts at the announcement, because the delay is counted from when the presser
        // sees the dialog, not from the Show call.
        var shownAt = Time.RealtimeSinceStartupAsDouble;

        Assert.True(_host.RunUntil(() => pressed == 1, 600));

        // The lower bound catches an early press; the extra 0.1 s allows for the frames around the
        // deadline.
        Assert.InRange(Time.RealtimeSinceStartupAsDouble - shownAt, UnattendedPresser.DELAY_SECONDS, UnattendedPresser.DELAY_SECONDS + 0.1);
        Assert.Contains("[unattended] pressing OK on \"" + NetManager.RECONNECT_CONTENT + "\"", _log.Messages);

        // The next server restart shows the same prompt again: it is a new request and is pressed again.
        ConfirmWindow.Show(() => pressed++, NetManager.RECONNECT_CONTENT, NetManager.RECONNECT_OK, NetManager.RECONNECT_TITLE);
        Assert.True(_host.RunUntil(() => pressed == 2, 600));
        Assert.Equal(2, _log.Messages.Count(m => m == Announced(NetManager.RECONNECT_CONTENT)));
        // Further frames would reveal a third press of a dialog already answered.
        _host.RunFrames(120);
        Assert.Equal(2, pressed);
    }

    [Fact]
    public void A_dialog_whose_ok_button_is_answered_elsewhere_is_left_alone()
    {
        // As a tour that taps the prompt's OK itself claims it.
        var asked = new List<string>();
        // Returning true claims the button, so the presser must leave it alone.
        _host.AddSystem(FramePhase.Update, new UnattendedPresser(ok =>
        {
            asked.Add(ok.SceneObject.Name);
            return true;
        }));
        var pressed = 0;
        ConfirmWindow.Show(() => pressed++, NetManager.RECONNECT_CONTENT, NetManager.RECONNECT_OK, NetManager.RECONNECT_TITLE);

        Assert.True(_host.RunUntil(() => _log.Messages.Contains($"[unattended] message box \"{NetManager.RECONNECT_CONTENT}\": left to the tour"), 600));
        // Runs on well after the message, so a press that was merely delayed would still be
        // counted.
        _host.RunFrames(300);

        Assert.Equal(0, pressed);
        // One entry after all those frames: the callback is asked once per dialog, not once per
        // frame.
        Assert.Equal(["btnOk"], asked);
        Assert.DoesNotContain(Announced(NetManager.RECONNECT_CONTENT), _log.Messages);
    }

    /// <summary>
    /// Must match the logged line exactly, since the messages are compared as whole strings; a
    /// delay of 2 would read "2.0 s".
    /// </summary>
    private static string Announced(string content) => $"[unattended] message box \"{content}\": pressing OK in {UnattendedPresser.DELAY_SECONDS:0.0} s";
}
