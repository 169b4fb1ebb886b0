/*
 * Answers which graphic a screen point hits with a depth-first walk that stops at the first match.
 * Raycast goes through the batches from last to first, asks BlockedAbove about the ancestors the
 * walk does not reach, then lets Visit descend from the batch's canvas. Visit passes the receiving
 * flag down and tests an object's own graphic only after its children have failed. Nothing is
 * stored between calls.
 */
using System.Numerics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.UI.Canvases;
using Engine.UI.Graphics;
using Engine.UI.Layout;
using Engine.UI.Rendering;

namespace Engine.UI.Events;

/// <summary>
/// Finds the top-most graphic under a screen point: the canvases are walked in reverse painter's order,
/// and within a canvas children before their parent, last sibling first. Only graphics whose canvas has
/// an enabled <see cref="PointerInputReceiver"/> count; masks and canvas groups that block raycasts cut
/// their subtrees out.
/// </summary>
internal static class UIRaycaster
{
    public static bool Raycast(List<CanvasBatch> batches, Vector2 screen, out Graphic? graphic, out Camera? camera, out Vector3 world)
    {
        for (var i = batches.Count - 1; i >= 0; i--)
        {
            var batch = batches[i];
            if (!BlockedAbove(batch.Canvas.SceneObject) &&
                Visit(batch.Canvas.SceneObject, batch.Camera, screen, true, false, out graphic))
            {
                camera = batch.Camera;
                RectTransformUtility.ScreenPointToWorldPointInRectangle(graphic!.RectTransform, screen, camera, out world);
                return true;
            }
        }
        graphic = null;
        camera = null;
        world = default;
        return false;
    }

    private static bool BlockedAbove(SceneObject obj)
    {
        // Starts at the parent because Visit checks the canvas object's own group.
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.BlocksRaycasts)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Visit(SceneObject obj, Camera? camera, Vector2 screen, bool batchRoot, bool receiving, out Graphic? hit)
    {
        hit = null;
        if (!obj.ActiveInHierarchy || obj.Transform is not RectTransform rt)
        {
            return false;
        }
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null && canvas.Enabled)
        {
            // The batch root is exempt, or a batch whose own canvas overrides sorting could never
            // be hit.
            if (!batchRoot && (canvas.OverrideSorting || (camera != null && !camera.DrawsLayer(obj.Layer))))
            {
                return false;
            }
            var receiver = obj.GetComponent<PointerInputReceiver>();
            // Replaces the inherited value: a nested enabled canvas without an enabled receiver
            // turns input off for its subtree, even under a receiving canvas. A disabled canvas
            // leaves the value as it was.
            receiving = receiver != null && receiver.Enabled;
        }
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !group.BlocksRaycasts)
        {
            return false;
        }
        var mask = obj.GetComponent<RectMask>();
        if (mask != null && mask.Enabled && !RectTransformUtility.RectangleContainsScreenPoint(rt, screen, camera))
        {
            return false;
        }
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (Visit(children[i].SceneObject, camera, screen, false, receiving, out hit))
            {
                return true;
            }
        }
        // Tested only after the children, since a nested canvas below may have a receiver of its
        // own.
        if (!receiving)
        {
            return false;
        }
        var graphic = obj.GetComponent<Graphic>();
        if (graphic != null && graphic.Enabled && graphic.RaycastTarget &&
            RectTransformUtility.RectangleContainsScreenPoint(rt, screen, camera) &&
            graphic.IsRaycastLocationValid(screen, camera))
        {
            hit = graphic;
            return true;
        }
        return false;
    }
}
