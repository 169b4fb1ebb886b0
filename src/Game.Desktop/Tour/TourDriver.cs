using System.Numerics;
using Engine.Core.Diagnostics;
using Engine.Core.Inputs;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Raylib.Graphics;
using Engine.Raylib.Platform;
using GameScript.Testing;

namespace Game.Desktop.Tour;

/// <summary>
/// Walks a tour through the running game the way a player would: a finger taps or drags the named node through
/// the engine's input (the event system does the rest), the driver waits until the screen shows what the step
/// expects, lets animations settle, and saves a screenshot. It runs in the input phase, after the window's own
/// input, so its finger is seen in the same frame. At the end it writes a contact sheet and quits.
/// </summary>
public sealed class TourDriver : IFrameSystem
{
    public const string CONTACT_SHEET = "contact-sheet.png";
    private const int FINGER = 9;
    private const int DRAG_FRAMES = 12;

    private readonly TourScript _script;
    private readonly string _folder;
    private readonly RaylibBackend _window;
    private readonly ITourProbe? _probe;
    private readonly List<(string Label, string Path)> _shots = [];
    private int _index;
    private Phase _phase;
    private double _phaseStart = -1;
    private int _frame;
    private Vector2 _from;
    private string? _shotPath;

    public TourDriver(TourScript script, string folder, RaylibBackend window, ITourProbe? probe = null)
    {
        _script = script;
        _folder = folder;
        _window = window;
        _probe = probe;
    }

    private enum Phase
    {
        Act,
        Press,
        Type,
        Wait,
        Settle,
        Measure,
        Shoot,
        Done,
    }

    /// <summary>Null while the tour runs; then whether every step found what it expected.</summary>
    public bool? Passed { get; private set; }

    public void Step()
    {
        if (_phase == Phase.Done)
        {
            return;
        }
        var now = Time.RealtimeSinceStartupAsDouble;
        if (_phaseStart < 0)
        {
            _phaseStart = now;
        }
        var step = _script.Steps[_index];
        if (_phase is Phase.Act or Phase.Wait && now - _phaseStart > step.Timeout)
        {
            var why = _phase == Phase.Act ? $"'{step.Tap ?? step.Drag}' is not on screen where a finger can reach it" : Missing(step);
            Finish($"step '{step.Name}' timed out after {step.Timeout:0.#} s: {why}");
            return;
        }
        switch (_phase)
        {
            case Phase.Act:
                Act(step);
                break;
            case Phase.Press:
                Press(step);
                break;
            case Phase.Type:
                Log.Info($"[tour] {step.Name}: type \"{step.Type}\"");
                Input.TypeText(step.Type);
                Enter(Phase.Wait, now);
                break;
            case Phase.Wait:
                if (Missing(step) == null)
                {
                    Enter(Phase.Settle, now);
                }
                break;
            case Phase.Settle:
                if (now - _phaseStart >= step.Settle)
                {
                    Settled(step, now);
                }
                break;
            case Phase.Measure:
                if (++_frame >= _probe!.Frames)
                {
                    _probe.End(step);
                    Shoot(step, now);
                }
                break;
            case Phase.Shoot:
                if (!_window.LastScreenshotSaved)
                {
                    Finish($"step '{step.Name}': the screenshot {_shotPath} was not saved");
                    return;
                }
                _shots.Add((step.Name, _shotPath!));
                Next(now);
                break;
        }
    }

    private void Act(TourStep step)
    {
        var target = step.Tap ?? step.Drag;
        if (target == null)
        {
            Enter(Phase.Wait, _phaseStart);
            return;
        }
        // A finger only goes down where the node itself would get it (no mask or window over it, no animation moving it).
        if (ScreenNodes.Find(target) is not { } node || !ScreenNodes.Reaches(node, ScreenNodes.ScreenCentre(node)))
        {
            return;
        }
        _from = ScreenNodes.ScreenCentre(node);
        Log.Info($"[tour] {step.Name}: {(step.Tap != null ? "tap" : "drag")} {target} at ({_from.X:0}, {_from.Y:0})");
        Input.BeginTouch(FINGER, _from);
        _frame = 0;
        _phase = Phase.Press;
    }

    private void Press(TourStep step)
    {
        _frame++;
        if (step.Drag != null && _frame <= DRAG_FRAMES)
        {
            Input.MoveTouch(FINGER, _from + step.By * (_frame / (float)DRAG_FRAMES));
            return;
        }
        Input.EndTouch(FINGER);
        Enter(step.Type != null ? Phase.Type : Phase.Wait, Time.RealtimeSinceStartupAsDouble);
    }

    private void Settled(TourStep step, double now)
    {
        if (_probe == null)
        {
            Shoot(step, now);
            return;
        }
        _frame = 0;
        Enter(Phase.Measure, now);
        _probe.Begin(step);
    }

    private void Shoot(TourStep step, double now)
    {
        if (!step.Shot)
        {
            Next(now);
            return;
        }
        _shotPath = Path.Combine(_folder, $"{_index + 1:00}-{step.Name}.png");
        _window.RequestScreenshot(_shotPath);
        Enter(Phase.Shoot, now);
    }

    /// <summary>True when a step still to come taps <paramref name="node"/>: the tour answers that box itself.</summary>
    public bool TapsLater(Transform node)
    {
        for (var i = _index; i < _script.Steps.Count; i++)
        {
            if (_script.Steps[i].Tap is { } tap && ScreenNodes.IsNamed(node, tap))
            {
                return true;
            }
        }
        return false;
    }

    private void Next(double now)
    {
        Log.Info($"[tour] {_script.Steps[_index].Name}: passed");
        if (++_index == _script.Steps.Count)
        {
            Finish(null);
            return;
        }
        Enter(Phase.Act, now);
    }

    private void Enter(Phase phase, double now)
    {
        _phase = phase;
        _phaseStart = now;
    }

    private void Finish(string? failure)
    {
        _phase = Phase.Done;
        Passed = failure == null;
        if (_shots.Count > 0)
        {
            ContactSheet.Write(_shots, Path.Combine(_folder, CONTACT_SHEET));
        }
        if (failure == null)
        {
            Log.Info($"[tour] passed: {_script.Steps.Count} steps, pictures in {_folder}");
        }
        else
        {
            Log.Error("[tour] failed: " + failure);
            // What the screen showed instead; saved when this frame renders, before the quit takes effect.
            _window.RequestScreenshot(Path.Combine(_folder, $"failed-{_script.Steps[_index].Name}.png"));
        }
        Application.Quit();
    }

    /// <summary>What the step expects and the screen does not show; null when it all shows.</summary>
    private static string? Missing(TourStep step)
    {
        foreach (var node in step.Expect)
        {
            if (ScreenNodes.Find(node) == null)
            {
                return $"'{node}' is not on screen";
            }
        }
        foreach (var text in step.ExpectText)
        {
            if (ScreenNodes.FindText(text) == null)
            {
                return $"no visible text \"{text}\"";
            }
        }
        foreach (var node in step.Gone)
        {
            if (ScreenNodes.Find(node) != null)
            {
                return $"'{node}' is still on screen";
            }
        }
        return null;
    }
}
