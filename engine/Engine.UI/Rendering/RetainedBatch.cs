using Engine.Core.Graphics;
using Engine.Core.Scene;

namespace Engine.UI.Rendering;

/// <summary>A batch's commands as last drawn, with the epoch and the view they were drawn at.</summary>
internal sealed class RetainedBatch(CanvasBatch batch)
{
    private int _builtAt = -1;
    private BatchView _view;

    public CanvasBatch Batch { get; } = batch;

    public DrawList Commands { get; } = new();

    /// <summary>Where the commands start in the frame's list, and how many were put there.</summary>
    public int Offset { get; private set; }

    public int AssembledCount { get; private set; } = -1;

    /// <summary>False from a rebuild until the commands are put into the frame's list.</summary>
    public bool Assembled { get; private set; }

    /// <summary>
    /// True while nothing the commands depend on changed: no object in the batch, no object above its canvas
    /// (their transforms, groups and activation carry into it), and not the view.
    /// </summary>
    public bool IsCurrent(in BatchView view)
    {
        if (_builtAt < 0 || view != _view || DrawChanges.AllChangedAt > _builtAt)
        {
            return false;
        }
        var obj = Batch.Canvas.SceneObject;
        if (obj.SubtreeDrawChangedAt > _builtAt)
        {
            return false;
        }
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.DrawChangedAt > _builtAt)
            {
                return false;
            }
        }
        return true;
    }

    public void Built(int epoch, in BatchView view)
    {
        _builtAt = epoch;
        _view = view;
        Assembled = false;
    }

    public void Placed(int offset)
    {
        Offset = offset;
        AssembledCount = Commands.Count;
        Assembled = true;
    }

    public void Forget() => _builtAt = -1;
}
