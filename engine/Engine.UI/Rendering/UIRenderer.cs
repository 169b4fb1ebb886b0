using System.Numerics;
using Engine.Core.Diagnostics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.UI.Canvases;
using Engine.UI.Graphics;
using Engine.UI.Layout;

namespace Engine.UI.Rendering;

/// <summary>
/// Builds the frame's <see cref="DrawList"/> from every canvas: canvases in <see cref="CanvasOrder"/>,
/// each canvas's graphics in hierarchy order (parents below children), masks as clip push/pop pairs.
/// Nested canvases that override sorting are left to their own batch; a nested canvas on a render layer
/// the camera does not draw is skipped with its subtree.
/// <para>
/// Drawing is retained per batch: a batch keeps its commands and is drawn again only when a scene object in
/// it (or above it) was marked changed since (<see cref="SceneObject.MarkDrawChanged"/>, which the engine's
/// setters call: transforms, activation, components, every property a graphic draws), its camera's view or
/// the screen size changed, or the list of batches changed. A frame in which nothing changed keeps the
/// previous list as it is.
/// </para>
/// </summary>
public sealed class UIRenderer
{
    private readonly List<CanvasBatch> _batches = [];
    private readonly List<RetainedBatch> _retained = [];
    private readonly List<Canvas> _rebuilt = [];
    private Rect[] _clips = new Rect[16];
    private int _clipDepth;
    private DrawList _target;

    public UIRenderer() => _target = DrawList;

    public DrawList DrawList { get; } = new();

    /// <summary>The canvases drawn by the latest <see cref="Build"/>, in order.</summary>
    public IReadOnlyList<CanvasBatch> Batches => _batches;

    /// <summary>The sorting canvases the latest <see cref="Build"/> drew again (the others reused their commands).</summary>
    public IReadOnlyList<Canvas> RebuiltCanvases => _rebuilt;

    /// <summary>Forgets every batch's commands, so the next <see cref="Build"/> draws everything again.</summary>
    public void Invalidate()
    {
        foreach (var batch in _retained)
        {
            batch.Forget();
        }
    }

    public DrawList Build()
    {
        CanvasOrder.Collect(_batches);
        var sameBatches = _retained.Count == _batches.Count;
        for (var i = 0; sameBatches && i < _batches.Count; i++)
        {
            sameBatches = _retained[i].Batch == _batches[i];
        }
        if (!sameBatches)
        {
            Regroup();
        }
        // Changes made from here on (after this frame's layout) belong to the next frame.
        var built = DrawChanges.Advance();
        _rebuilt.Clear();
        for (var i = 0; i < _batches.Count; i++)
        {
            var retained = _retained[i];
            var view = BatchView.Of(retained.Batch.Camera);
            if (retained.IsCurrent(view))
            {
                continue;
            }
            _target = retained.Commands;
            _target.Clear();
            DrawBatch(retained.Batch);
            retained.Built(built, view);
            _rebuilt.Add(retained.Batch.Canvas);
        }
        _target = DrawList;
        Assemble(sameBatches);
        return DrawList;
    }

    /// <summary>
    /// Brings <see cref="DrawList"/> up to date with the batches' commands: a batch drawn again at its old length is
    /// copied over its old place; from the first one whose length changed on, the list is written anew.
    /// </summary>
    private void Assemble(bool sameBatches)
    {
        var from = 0;
        if (sameBatches)
        {
            for (; from < _retained.Count; from++)
            {
                var retained = _retained[from];
                if (retained.Assembled)
                {
                    continue;
                }
                if (retained.Commands.Count != retained.AssembledCount)
                {
                    break;
                }
                DrawList.Overwrite(retained.Offset, retained.Commands);
                retained.Placed(retained.Offset);
            }
            if (from == _retained.Count)
            {
                return;
            }
            DrawList.Truncate(_retained[from].Offset);
        }
        else
        {
            DrawList.Clear();
        }
        for (var i = from; i < _retained.Count; i++)
        {
            _retained[i].Placed(DrawList.Count);
            DrawList.AddRange(_retained[i].Commands);
        }
    }

    /// <summary>
    /// Draws every batch from scratch into <paramref name="target"/>, leaving the retained batches and
    /// <see cref="DrawList"/> as they are: what the retained list must equal.
    /// </summary>
    public void BuildFull(DrawList target)
    {
        target.Clear();
        CanvasOrder.Collect(_batches);
        _target = target;
        foreach (var batch in _batches)
        {
            DrawBatch(batch);
        }
        _target = DrawList;
    }

    private void Regroup()
    {
        foreach (var retained in _retained)
        {
            retained.Batch.Canvas.SceneObject.IsDrawBatchRoot = false;
        }
        // Lists of a few entries: matching by batch keeps the commands of canvases that only moved in the order.
        for (var i = 0; i < _batches.Count; i++)
        {
            var index = i;
            while (index < _retained.Count && _retained[index].Batch != _batches[i])
            {
                index++;
            }
            if (index < _retained.Count)
            {
                (_retained[i], _retained[index]) = (_retained[index], _retained[i]);
            }
            else
            {
                _retained.Insert(i, new RetainedBatch(_batches[i]));
                MarkParent(_batches[i].Canvas);
            }
        }
        for (var i = _batches.Count; i < _retained.Count; i++)
        {
            MarkParent(_retained[i].Batch.Canvas);
        }
        _retained.RemoveRange(_batches.Count, _retained.Count - _batches.Count);
        foreach (var retained in _retained)
        {
            retained.Batch.Canvas.SceneObject.IsDrawBatchRoot = true;
        }
    }

    // A canvas that became a batch of its own, or stopped being one, changes what the batch around it draws.
    private static void MarkParent(Canvas canvas) => canvas.Transform.Parent?.SceneObject.MarkSubtreeDrawChanged();

    private void DrawBatch(CanvasBatch batch)
    {
        _clipDepth = 0;
        var obj = batch.Canvas.SceneObject;
        var parent = obj.Transform.Parent;
        var alpha = parent == null ? 1f : CanvasGroup.AlphaOf(parent.SceneObject);
        DrawNode(obj, batch.Camera, alpha, true);
    }

    private void DrawNode(SceneObject obj, Camera? camera, float alpha, bool batchRoot)
    {
        if (!obj.ActiveInHierarchy || obj.Transform is not RectTransform rt)
        {
            return;
        }
        if (!batchRoot)
        {
            var canvas = obj.GetComponent<Canvas>();
            if (canvas != null && canvas.Enabled && (canvas.OverrideSorting || (camera != null && !camera.DrawsLayer(obj.Layer))))
            {
                return;
            }
        }
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            alpha *= group.Alpha;
        }
        var mask = obj.GetComponent<RectMask>();
        var masking = mask != null && mask.Enabled;
        var graphic = obj.GetComponent<Graphic>();
        if (graphic != null && graphic.Enabled && alpha > 0 && !(masking && mask is Mask { ShowMaskGraphic: false }))
        {
            DrawGraphic(graphic, rt, camera, alpha);
        }
        var pushed = false;
        if (masking)
        {
            var clip = RectTransformUtility.ScreenBounds(rt, camera);
            if (_clipDepth > 0)
            {
                clip = clip.Intersect(_clips[_clipDepth - 1]);
            }
            if (clip.Width <= 0 || clip.Height <= 0)
            {
                return;
            }
            PushClip(clip);
            pushed = true;
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawNode(children[i].SceneObject, camera, alpha, false);
        }
        if (pushed)
        {
            _clipDepth--;
            _target.PopClip();
        }
    }

    private void DrawGraphic(Graphic graphic, RectTransform rt, Camera? camera, float alpha)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var ctx = new GraphicDrawContext(
            RectTransformUtility.WorldToScreenPoint(camera, corners[0]),
            RectTransformUtility.WorldToScreenPoint(camera, corners[1]),
            RectTransformUtility.WorldToScreenPoint(camera, corners[2]),
            RectTransformUtility.WorldToScreenPoint(camera, corners[3]),
            rt.Rect,
            alpha);
        if (_clipDepth > 0)
        {
            var bounds = Rect.MinMax(
                MathF.Min(MathF.Min(ctx.BottomLeft.X, ctx.TopLeft.X), MathF.Min(ctx.TopRight.X, ctx.BottomRight.X)),
                MathF.Min(MathF.Min(ctx.BottomLeft.Y, ctx.TopLeft.Y), MathF.Min(ctx.TopRight.Y, ctx.BottomRight.Y)),
                MathF.Max(MathF.Max(ctx.BottomLeft.X, ctx.TopLeft.X), MathF.Max(ctx.TopRight.X, ctx.BottomRight.X)),
                MathF.Max(MathF.Max(ctx.BottomLeft.Y, ctx.TopLeft.Y), MathF.Max(ctx.TopRight.Y, ctx.BottomRight.Y)));
            if (!bounds.Overlaps(_clips[_clipDepth - 1]))
            {
                // Entirely scrolled out of its viewport: nothing to draw.
                return;
            }
        }
        var first = _target.Count;
        try
        {
            graphic.Populate(_target, ctx);
        }
        catch (Exception e)
        {
            Log.Error($"Drawing {graphic} failed: {e.Message}");
        }
        if (graphic.Material is { } material)
        {
            var rect = new Vector4(ctx.BottomLeft.X, ctx.BottomLeft.Y, ctx.PixelsPerUnitX, ctx.PixelsPerUnitY);
            for (var i = first; i < _target.Count; i++)
            {
                ref var cmd = ref _target[i];
                cmd.Material ??= material;
                cmd.MaterialRect = rect;
            }
        }
    }

    private void PushClip(Rect clip)
    {
        if (_clipDepth == _clips.Length)
        {
            Array.Resize(ref _clips, _clips.Length * 2);
        }
        _clips[_clipDepth++] = clip;
        _target.PushClip(clip);
    }
}
