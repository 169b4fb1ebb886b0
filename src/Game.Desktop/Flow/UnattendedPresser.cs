using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.UI.Controls;
using Game.BaseSystem;
using goskin;

namespace Game.Desktop.Flow;

/// <summary>
/// For runs without a person: presses OK on each shown message box (the patch window's boxes and the confirm
/// dialog, e.g. the reconnect prompt after a server restart) once it has been shown for
/// <see cref="DELAY_SECONDS"/> of real time, logging what it presses and when. A box whose OK button
/// <paramref name="answeredElsewhere"/> claims (a tour that taps it itself) is left alone.
/// </summary>
public sealed class UnattendedPresser(Func<Transform, bool>? answeredElsewhere = null) : IFrameSystem
{
    public const double DELAY_SECONDS = 1.0;

    private static readonly string _confirmWindowName = typeof(ConfirmWindow).FullName!;

    private readonly Dictionary<PatchWindow.MessageBox, double> _shownSince = [];
    private readonly List<PatchWindow.MessageBox> _due = [];

    // The confirm request being timed: each Show is a new request, even with the same text.
    private Action? _confirmOk;
    private string? _confirmContent;
    private double _confirmSince;

    public void Step()
    {
        var now = Time.RealtimeSinceStartupAsDouble;
        StepPatchBoxes(now);
        StepConfirmDialog(now);
    }

    private void StepPatchBoxes(double now)
    {
        _due.Clear();
        // Indexed: a foreach over the read-only lists would box an enumerator every frame.
        var roots = SceneManager.RootObjects;
        for (var r = 0; r < roots.Count; r++)
        {
            if (roots[r].GetComponent<PatchWindow>() is not { IsAlive: true } window)
            {
                continue;
            }
            var boxes = window.MessageBoxes;
            for (var b = 0; b < boxes.Count; b++)
            {
                var box = boxes[b];
                if (!box.ActiveSelf)
                {
                    _shownSince.Remove(box);
                    continue;
                }
                if (!_shownSince.TryGetValue(box, out var since))
                {
                    // Left alone: timed from the end of time, so never due while it is shown.
                    _shownSince[box] = LeftAlone(box.Content, box.OkButton) ? double.PositiveInfinity : now;
                }
                else if (now - since >= DELAY_SECONDS)
                {
                    _due.Add(box);
                }
            }
        }
        foreach (var box in _due)
        {
            _shownSince.Remove(box);
            Press(box.Content, box.OkButton);
        }
    }

    private void StepConfirmDialog(double now)
    {
        var request = ConfirmWindow.OpenParam;
        var shown = request != null
            && WindowManager.GetWindow(_confirmWindowName) is { IsPrepare: true, IsClose: false, viewObject.ActiveInHierarchy: true };
        if (!shown)
        {
            _confirmContent = null;
            _confirmOk = null;
            return;
        }
        if (_confirmContent == null || !ReferenceEquals(_confirmOk, request!.onOk) || _confirmContent != request.content)
        {
            _confirmOk = request!.onOk;
            _confirmContent = request.content;
            // Left alone: timed from the end of time, as a patch box is.
            _confirmSince = LeftAlone(request.content, ConfirmOkButton()) ? double.PositiveInfinity : now;
            return;
        }
        if (now - _confirmSince < DELAY_SECONDS)
        {
            return;
        }
        var content = _confirmContent;
        _confirmContent = null;
        _confirmOk = null;
        Press(content, ConfirmOkButton());
    }

    private static Button? ConfirmOkButton()
    {
        var skin = new UIConfirmSkin(WindowManager.GetWindow(_confirmWindowName)!.viewObject!);
        var ok = skin.btnOk;
        skin.Dispose();
        return ok;
    }

    /// <summary>Announces the box: either when it will be pressed, or that something else answers it.</summary>
    private bool LeftAlone(string content, Button? ok)
    {
        if (ok != null && answeredElsewhere?.Invoke(ok.Transform) == true)
        {
            Log.Info($"[unattended] message box \"{content}\": left to the tour");
            return true;
        }
        Log.Info($"[unattended] message box \"{content}\": pressing OK in {DELAY_SECONDS:0.0} s");
        return false;
    }

    private static void Press(string content, Button? ok)
    {
        Log.Info($"[unattended] pressing OK on \"{content}\"");
        ok?.OnClick.Invoke();
    }
}
