using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.UI.Canvases;

namespace Engine.UI.Rendering;

/// <summary>
/// The frame's canvases in painter's order: per camera (base cameras by depth, each with its overlay
/// stack) the canvases it draws, then the overlay canvases. Within a pass canvases sort by sorting layer,
/// then sorting order, then hierarchy order. Lists are reused, so steady frames allocate nothing.
/// </summary>
internal static class CanvasOrder
{
    private static readonly List<(Canvas Canvas, int Layer, int Order)> _roots = [];
    private static readonly Comparison<(Canvas Canvas, int Layer, int Order)> _compare = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order != b.Order ? a.Order.CompareTo(b.Order)
            : CompareHierarchy(a.Canvas.Transform, b.Canvas.Transform);

    public static void Collect(List<CanvasBatch> batches)
    {
        batches.Clear();
        _roots.Clear();
        if (Canvas.EnabledCanvases.Count == 0)
        {
            return;
        }
        Canvas.ForceUpdateCanvases();
        // The enabled canvases, not the whole scene: a frame that changed nothing must not walk every node.
        var enabled = Canvas.EnabledCanvases;
        for (var i = 0; i < enabled.Count; i++)
        {
            var canvas = enabled[i];
            if (canvas.IsActiveAndEnabled && canvas.Transform is RectTransform && canvas.IsSortingRoot &&
                canvas.SceneObject.GetComponent<Canvas>() == canvas)
            {
                _roots.Add((canvas, canvas.SortingLayerOrder, canvas.SortingOrder));
            }
        }
        _roots.Sort(_compare);
        var cameras = Camera.GetRenderOrder();
        foreach (var cam in cameras)
        {
            foreach (var r in _roots)
            {
                var root = r.Canvas.RootCanvas;
                var drawnBy = root.RenderMode == CanvasRenderMode.WorldSpace ||
                    (root.RenderMode == CanvasRenderMode.ScreenSpaceCamera && root.WorldCamera == cam);
                if (drawnBy && cam.DrawsLayer(r.Canvas.SceneObject.Layer))
                {
                    batches.Add(new CanvasBatch(r.Canvas, cam));
                }
            }
        }
        foreach (var r in _roots)
        {
            var root = r.Canvas.RootCanvas;
            if (root.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ||
                (root.RenderMode == CanvasRenderMode.ScreenSpaceCamera && (root.WorldCamera == null || root.WorldCamera.IsDestroyed)))
            {
                batches.Add(new CanvasBatch(r.Canvas, null));
            }
        }
    }

    /// <summary>Depth-first order of two transforms in the scene: an ancestor comes before its descendants.</summary>
    private static int CompareHierarchy(Transform a, Transform b)
    {
        if (a == b)
        {
            return 0;
        }
        var da = Depth(a);
        var db = Depth(b);
        var x = a;
        var y = b;
        for (; da > db; da--)
        {
            x = x.Parent!;
        }
        for (; db > da; db--)
        {
            y = y.Parent!;
        }
        if (x == y)
        {
            return a == x ? -1 : 1;
        }
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            depth++;
        }
        return depth;
    }
}
