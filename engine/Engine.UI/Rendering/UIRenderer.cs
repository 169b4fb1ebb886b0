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
/// </summary>
public sealed class UIRenderer
{
    private readonly List<CanvasBatch> _batches = [];
    private Rect[] _clips = new Rect[16];
    private int _clipDepth;

    public DrawList DrawList { get; } = new();

    /// <summary>The canvases drawn by the latest <see cref="Build"/>, in order.</summary>
    public IReadOnlyList<CanvasBatch> Batches => _batches;

    public DrawList Build()
    {
        DrawList.Clear();
        CanvasOrder.Collect(_batches);
        foreach (var batch in _batches)
        {
            _clipDepth = 0;
            var obj = batch.Canvas.SceneObject;
            var parent = obj.Transform.Parent;
            var alpha = parent == null ? 1f : CanvasGroup.AlphaOf(parent.SceneObject);
            DrawNode(obj, batch.Camera, alpha, true);
        }
        return DrawList;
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
            DrawList.PopClip();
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
        var first = DrawList.Count;
        try
        {
            graphic.Populate(DrawList, ctx);
        }
        catch (Exception e)
        {
            Log.Error($"Drawing {graphic} failed: {e.Message}");
        }
        if (graphic.Material is { } material)
        {
            var rect = new Vector4(ctx.BottomLeft.X, ctx.BottomLeft.Y, ctx.PixelsPerUnitX, ctx.PixelsPerUnitY);
            for (var i = first; i < DrawList.Count; i++)
            {
                ref var cmd = ref DrawList[i];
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
        DrawList.PushClip(clip);
    }
}
