/*
 * Captures the screen size and camera values a batch is drawn with, so RetainedBatch can compare
 * snapshots by value and redraw on any difference.
 */
using System.Numerics;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Scene.Cameras;

namespace Engine.UI.Rendering;

/// <summary>What a batch's drawing depends on besides its scene objects: the screen and the camera's view.</summary>
internal readonly record struct BatchView(
    int ScreenWidth, int ScreenHeight, Matrix4x4 CameraMatrix, Vector4 Lens, float Far, Rect Viewport, int CullingMask)
{
    public static BatchView Of(Camera? camera)
    {
        if (camera == null)
        {
            // Without a camera, only a changed screen size makes two views differ.
            return new BatchView(Screen.Width, Screen.Height, default, default, 0, default, 0);
        }
        // A perspective camera stores size 0, so changing its orthographic size forces no redraw.
        var lens = new Vector4(camera.Orthographic ? camera.OrthographicSize : 0, camera.FieldOfView, camera.Orthographic ? 1 : 0, camera.NearClipPlane);
        return new BatchView(Screen.Width, Screen.Height, camera.Transform.LocalToWorldMatrix, lens, camera.FarClipPlane,
            camera.ViewportRect, camera.CullingMask);
    }
}
