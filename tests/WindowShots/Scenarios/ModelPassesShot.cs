/*
 * Renders one still scene that exercises several model drawing cases, then writes the data needed
 * to check the picture. Run places a wall, three spheres and a dense ground mesh from Grid before
 * an orthographic camera borrowed from ShaderModelShot. After the shot it projects each object's
 * position through that same camera, so the JSON coordinates match the saved pixels.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Rendering;
using Game.BaseSystem.Graphics;

namespace WindowShots.Scenarios;

/// <summary>
/// Models of one shared material in front of a red wall: plain, tinted clear through the material helper
/// (SetChangeColor(0, 0, 0.1, 0)), half transparent; beside them a ground of more than 65,536 vertices.
/// Saves model-passes.png and, beside it, where each lands on screen (x, y from the bottom left) and the
/// colours to expect.
/// </summary>
public static class ModelPassesShot
{
    /// <summary>
    /// 300 cells a side need 301 x 301 = 90,601 vertices, more than a 16-bit index can address.
    /// </summary>
    public const int GRID_CELLS = 300;
    private const float RADIUS = 0.45f;
    private static readonly Color _wall = new(0.85f, 0.1f, 0.1f);
    private static readonly Color _sphere = new(0.2f, 0.45f, 0.9f);
    private static readonly Color _ground = new(0.1f, 0.8f, 0.2f);

    public static void Run(ShotWindow window, string outDir)
    {
        var camera = ShaderModelShot.FrontCamera(window);

        var wall = new SceneObject("Wall");
        // The camera looks along +z, so z = 3 puts the wall behind the spheres at z = 0. It spans
        // x from -2.4 to 0, which covers all three spheres (-2.25 to -0.15) and leaves the ground
        // outside it.
        wall.Transform.Position = new Vector3(-1.2f, 0, 3);
        var wallRenderer = wall.AddComponent<MeshRenderer>();
        wallRenderer.Mesh = MeshShapes.Box(new Vector3(2.4f, 3.2f, 0.2f));
        wallRenderer.SharedMaterial = new Material(ShaderNames.UNLIT, "Wall");
        wallRenderer.SharedMaterial.SetColor("_BaseColor", _wall);

        var shared = new Material(ShaderNames.MODEL, "Spheres");
        shared.SetColor("_BaseColor", _sphere);
        var sphere = MeshShapes.Sphere(RADIUS, 32, 24);
        // Each sphere starts with the same mesh and material, so any difference in the picture
        // comes from the changes made afterwards.
        SceneObject Model(string name, float x, float y)
        {
            var obj = new SceneObject(name);
            obj.Transform.Position = new Vector3(x, y, 0);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = sphere;
            renderer.SharedMaterial = shared;
            return obj;
        }
        var plain = Model("plain", -1.8f, 0.8f);
        var clear = Model("clear", -0.6f, 0.8f);
        var half = Model("half", -1.2f, -0.8f);
        clear.AddComponent<MaterialHelper>().SetChangeColor(new Color(0, 0, 0.1f, 0));
        // Set through Material, not SharedMaterial, to keep the change to this one renderer; on
        // the shared material it would reach the other spheres too.
        half.GetComponent<MeshRenderer>()!.Material!.SetFloat("_Transparent", 0.5f);

        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(1.2f, 0, 0);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = Grid(2f, 2.8f, GRID_CELLS);
        groundRenderer.SharedMaterial = new Material(ShaderNames.UNLIT, "Ground");
        groundRenderer.SharedMaterial.SetColor("_BaseColor", _ground);

        window.Shoot(Path.Combine(outDir, "model-passes.png"), frames: 5);
        float[] At(SceneObject o)
        {
            var p = camera.WorldToScreenPoint(o.Transform.Position);
            return [p.X, p.Y];
        }
        // The vertex count is read from the built mesh, so a reader can confirm that the ground
        // really passed 65,536.
        var probes = new
        {
            Clear = ShaderUIShot.Rgb(window.Backend.Renderer.ClearColor),
            Wall = ShaderUIShot.Rgb(_wall),
            Ground = ShaderUIShot.Rgb(_ground),
            GroundVertices = groundRenderer.Mesh.VertexCount,
            Centres = new Dictionary<string, float[]> { ["plain"] = At(plain), ["clear"] = At(clear), ["half"] = At(half), ["ground"] = At(ground) },
        };
        File.WriteAllText(Path.Combine(outDir, "model-passes.json"), JsonSerializer.Serialize(probes));
    }

    /// <summary>A flat grid of <paramref name="cells"/> x <paramref name="cells"/> quads on the XY plane, facing the camera.</summary>
    private static Mesh Grid(float width, float height, int cells)
    {
        var side = cells + 1;
        var vertices = new Vector3[side * side];
        var colors = new Color[vertices.Length];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                // The float cast matters: integer division would give 0 for every x below cells.
                // With it, x runs from -width/2 to width/2, centring the grid on its object.
                vertices[y * side + x] = new Vector3((x / (float)cells - 0.5f) * width, (y / (float)cells - 0.5f) * height, 0);
                colors[y * side + x] = Color.White;
            }
        }
        var indices = new int[cells * cells * 6];
        // Loops stop at cells, not side, because the last row and column of vertices start no
        // quad; k moves on six indices per quad.
        for (int y = 0, k = 0; y < cells; y++)
        {
            for (var x = 0; x < cells; x++, k += 6)
            {
                // v is the quad's lower-left corner and v + side the vertex above it. For 300
                // cells, x = 1 and y = 2 give v = 603 and the triangles (603, 904, 905) and (603,
                // 905, 604). Both wind the same way, so the quad's halves face the same side; keep
                // that order when editing.
                var v = y * side + x;
                (indices[k], indices[k + 1], indices[k + 2]) = (v, v + side, v + side + 1);
                (indices[k + 3], indices[k + 4], indices[k + 5]) = (v, v + side + 1, v + 1);
            }
        }
        var mesh = new Mesh("Ground");
        mesh.Set(vertices, indices, colors: colors);
        return mesh;
    }
}
