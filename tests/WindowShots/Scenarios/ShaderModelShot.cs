using System.Numerics;
using System.Text.Json;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.Scene.Rendering;
using Engine.UI.Rendering;

namespace WindowShots.Scenarios;

/// <summary>
/// The same sphere drawn with the model shader six times: plain, flashed, tinted, and dissolving at 0, 0.5 and 1.
/// Saves shader-model.png and, beside it, where each sphere lands on screen (x, y from the bottom left), its radius in
/// pixels and the clear colour.
/// </summary>
public static class ShaderModelShot
{
    public const int WIDTH = 480;
    public const int HEIGHT = 320;
    private const float RADIUS = 0.6f;

    public static void Run(ShotWindow window, string outDir)
    {
        var camera = FrontCamera(window);
        var shared = new Material(ShaderNames.MODEL);
        shared.SetColor("_BaseColor", new Color(0.2f, 0.45f, 0.9f));
        var sphere = MeshShapes.Sphere(RADIUS, 32, 24);
        MeshRenderer Model(float x, float y)
        {
            var obj = new SceneObject("Model");
            obj.Transform.Position = new Vector3(x, y, 0);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = sphere;
            renderer.SharedMaterial = shared;
            return renderer;
        }
        var models = new Dictionary<string, MeshRenderer>
        {
            ["plain"] = Model(-1.5f, 0.8f),
            ["splash"] = Model(0, 0.8f),
            ["tint"] = Model(1.5f, 0.8f),
            ["dissolve0"] = Model(-1.5f, -0.8f),
            ["dissolveHalf"] = Model(0, -0.8f),
            ["dissolveAll"] = Model(1.5f, -0.8f),
        };
        models["splash"].Material!.SetFloat("_SplashColorRatio", 1f);
        models["tint"].Material!.SetColor("_ChangeColor", new Color(0.6f, 0, 0, 1));
        // The model helper writes twice its argument: 0, 0.5 and 1 become 0, 1 and 2.
        models["dissolve0"].Material!.SetFloat("_DissolveRate", 0f);
        models["dissolveHalf"].Material!.SetFloat("_DissolveRate", 1f);
        models["dissolveAll"].Material!.SetFloat("_DissolveRate", 2f);

        window.Shoot(Path.Combine(outDir, "shader-model.png"));
        if (!ReferenceEquals(models["plain"].SharedMaterial, shared))
        {
            throw new InvalidOperationException("the plain model no longer draws the shared material");
        }
        var centres = models.ToDictionary(m => m.Key, m =>
        {
            var p = camera.WorldToScreenPoint(m.Value.Transform.Position);
            return new[] { p.X, p.Y };
        });
        var probes = new { Clear = ShaderUIShot.Rgb(window.Backend.Renderer.ClearColor), Radius = RADIUS / camera.OrthographicSize * HEIGHT / 2, Centres = centres };
        File.WriteAllText(Path.Combine(outDir, "shader-model.json"), JsonSerializer.Serialize(probes));
    }

    /// <summary>The scene drawn into the window by an orthographic camera 1.6 units high each way, looking along +z from z = -10.</summary>
    internal static Camera FrontCamera(ShotWindow window)
    {
        UIRendererSystem.Install(window.Host, window.Backend.Renderer);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 1.6f;
        camera.Transform.Position = new Vector3(0, 0, -10);
        return camera;
    }
}
