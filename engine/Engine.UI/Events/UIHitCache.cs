using System.Numerics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.UI.Graphics;
using Engine.UI.Rendering;

namespace Engine.UI.Events;

/// <summary>
/// The latest UI raycast, answered again while the point, the canvases and their cameras' views stay the same and
/// nothing was marked changed since (<see cref="DrawChanges.LastMarkedAt"/>): a pointer resting over a still
/// screen does not walk every node each frame. What a hit test reads is marked like what drawing reads.
/// </summary>
internal sealed class UIHitCache
{
    private readonly List<(CanvasBatch Batch, BatchView View)> _views = [];
    private Vector2 _screen;
    private int _at = -1;
    private bool _hit;
    private Graphic? _graphic;
    private Camera? _camera;
    private Vector3 _world;

    public bool Raycast(List<CanvasBatch> batches, Vector2 screen, out Graphic? graphic, out Camera? camera, out Vector3 world)
    {
        if (!IsCurrent(batches, screen))
        {
            _hit = UIRaycaster.Raycast(batches, screen, out _graphic, out _camera, out _world);
            _screen = screen;
            _at = DrawChanges.Epoch;
            _views.Clear();
            foreach (var batch in batches)
            {
                _views.Add((batch, BatchView.Of(batch.Camera)));
            }
        }
        graphic = _graphic;
        camera = _camera;
        world = _world;
        return _hit;
    }

    private bool IsCurrent(List<CanvasBatch> batches, Vector2 screen)
    {
        // A change in the epoch of the cached answer may have come after it: only older changes are known seen.
        if (_at < 0 || screen != _screen || DrawChanges.LastMarkedAt >= _at || batches.Count != _views.Count)
        {
            return false;
        }
        for (var i = 0; i < batches.Count; i++)
        {
            if (_views[i].Batch != batches[i] || _views[i].View != BatchView.Of(batches[i].Camera))
            {
                return false;
            }
        }
        return true;
    }
}
