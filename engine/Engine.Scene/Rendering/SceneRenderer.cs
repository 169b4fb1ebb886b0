using Engine.Core.Diagnostics;
using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Scene.Cameras;

namespace Engine.Scene.Rendering;

/// <summary>
/// Builds the frame's 3D pass: for each camera in render order (base cameras by depth, each with its overlay
/// stack) the enabled renderers on layers in its culling mask, sorted opaque then transparent. A camera that
/// draws nothing gets no pass.
/// </summary>
public sealed class SceneRenderer
{
    public SceneDrawList DrawList { get; } = new();

    public SceneDrawList Build()
    {
        DrawList.Clear();
        var renderers = HostState<RendererRegistry>.Existing?.Enabled;
        if (renderers == null || renderers.Count == 0)
        {
            return DrawList;
        }
        var cameras = Camera.GetRenderOrder();
        for (var c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            var opened = false;
            for (var i = 0; i < renderers.Count; i++)
            {
                var renderer = renderers[i];
                if (!camera.DrawsLayer(renderer.SceneObject.Layer) || !renderer.IsActiveAndEnabled)
                {
                    continue;
                }
                if (!opened)
                {
                    DrawList.BeginPass(camera.WorldToCameraMatrix, camera.ProjectionMatrix, camera.PixelRect, camera.Transform.Position);
                    opened = true;
                }
                try
                {
                    renderer.Collect(DrawList, camera);
                }
                catch (Exception e)
                {
                    Log.Error($"Drawing {renderer} failed: {e.Message}");
                }
            }
            DrawList.EndPass();
        }
        return DrawList;
    }
}
