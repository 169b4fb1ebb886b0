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
    private static readonly List<(Canvas Canvas, int Layer, int Order, int Index)> _roots = [];
    private static readonly Comparison<(Canvas Canvas, int Layer, int Order, int Index)> _compare = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);

    public static void Collect(List<CanvasBatch> batches)
    {
        batches.Clear();
        _roots.Clear();
        if (Canvas.EnabledCanvases.Count == 0)
        {
            return;
        }
        Canvas.ForceUpdateCanvases();
        var index = 0;
        var roots = SceneManager.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], ref index);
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

    private static void Visit(SceneObject obj, ref int index)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null && canvas.Enabled && canvas.Transform is RectTransform && canvas.IsSortingRoot)
        {
            _roots.Add((canvas, canvas.SortingLayerOrder, canvas.SortingOrder, index++));
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i].SceneObject, ref index);
        }
    }
}
