using Engine.Core;
using Game.BaseSystem;

namespace Game.Desktop.Flow;

/// <summary>
/// For runs without a person: presses OK on each shown patch-window message box once it has been shown
/// for <see cref="DELAY_SECONDS"/> of real time, logging what it presses and when.
/// </summary>
public sealed class UnattendedPresser : IFrameSystem
{
    public const double DELAY_SECONDS = 1.0;

    private readonly Dictionary<PatchWindow.MessageBox, double> _shownSince = [];
    private readonly List<PatchWindow.MessageBox> _due = [];

    public void Step()
    {
        var now = Time.RealtimeSinceStartupAsDouble;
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
                    _shownSince[box] = now;
                    Log.Info($"[unattended] message box \"{box.Content}\": pressing OK in {DELAY_SECONDS:0.0} s");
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
            Log.Info($"[unattended] pressing OK on \"{box.Content}\"");
            box.OkButton?.OnClick.Invoke();
        }
    }
}
