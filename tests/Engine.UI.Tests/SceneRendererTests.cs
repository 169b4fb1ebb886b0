/*
 * Runs cameras, mesh renderers, lines and particles without a window and reads the results from
 * the scene draw list or the particle count. The list holds one pass per camera, in order of
 * camera depth, and a pass is a range of commands with the opaque ones first. Tests build objects
 * through the helpers below, step the bed, then identify commands by mesh name. Cameras start at
 * the origin, so an object's z serves as its distance.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Cameras;
using Engine.Scene.Rendering;

namespace Engine.UI.Tests;

/// <summary>The headless 3D pass: which camera draws which renderer, in which order, with which material values.</summary>
public sealed class SceneRendererTests : IDisposable
{
    private readonly UITestBed _bed = new(800, 600);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Cameras_draw_their_layers_opaque_first_then_transparent_far_to_near()
    {
        // Sees all layers except 5, while the UI camera sees layer 5 alone. Depth 0 comes before
        // depth 10, so this camera owns pass 0 and the other pass 1.
        var scene = CreateCamera("Scene", depth: 0, mask: ~(1 << 5));
        CreateCamera("UI", depth: 10, mask: 1 << 5);
        var shared = new Material(ShaderNames.MODEL);
        var glass = new Material(ShaderNames.MODEL) { IsTransparent = true };
        // Far is created before Near, so an order that merely followed creation would fail.
        // Expected are the opaque boxes near to far (z 3, 9), then the glass far to near (z 8, 4).
        var far = Renderer("Far", new Vector3(0, 0, 9), shared);
        var near = Renderer("Near", new Vector3(0, 0, 3), shared);
        var farGlass = Renderer("FarGlass", new Vector3(0, 0, 8), glass);
        var nearGlass = Renderer("NearGlass", new Vector3(0, 0, 4), glass);
        var onUILayer = Renderer("OnUILayer", Vector3.Zero, shared);
        onUILayer.SceneObject.Layer = 5;
        var hidden = Renderer("Hidden", Vector3.Zero, shared);
        // Belongs to neither pass: the name lists compared below are complete, so an inactive
        // object that was drawn would show up.
        hidden.SceneObject.SetActive(false);

        _bed.Frame();

        var list = _bed.Renderer.SceneDrawList;
        Assert.Equal(2, list.PassCount);
        var scenePass = list.Passes[0];
        Assert.Equal(scene.WorldToCameraMatrix, scenePass.View);
        Assert.Equal(["Near", "Far", "FarGlass", "NearGlass"], Names(list, scenePass));
        // FirstTransparent is an index into the whole list, not into the pass, hence the start of
        // the pass plus its two opaque commands.
        Assert.Equal(scenePass.First + 2, scenePass.FirstTransparent);
        Assert.Equal(["OnUILayer"], Names(list, list.Passes[1]));
        Assert.Equal(new Vector3(0, 0, 3), list.CommandsOf(scenePass)[0].World.Translation);
        GC.KeepAlive((far, near, farGlass, nearGlass));
    }

    [Fact]
    public void A_model_made_see_through_by_its_values_draws_with_the_transparent_meshes()
    {
        CreateCamera("Scene", depth: 0, mask: -1);
        var shared = new Material(ShaderNames.MODEL);
        Renderer("Opaque", new Vector3(0, 0, 9), shared);
        var faded = Renderer("Faded", new Vector3(0, 0, 2), shared);
        var clearTint = Renderer("ClearTint", new Vector3(0, 0, 3), shared);
        var solidTint = Renderer("SolidTint", new Vector3(0, 0, 4), shared);
        var unfaded = Renderer("Unfaded", new Vector3(0, 0, 5), shared);
        // Writing through Material gives each renderer its own copy, so the four values stay apart
        // although all began with one shared opaque material. A _Transparent of 0.5 and a
        // _ChangeColor with alpha 0 move the box to the transparent part; a _Transparent of 0 and
        // a tint with alpha 1 leave it opaque.
        faded.Material!.SetFloat("_Transparent", 0.5f);
        clearTint.Material!.SetColor("_ChangeColor", new Color(0, 0, 0.1f, 0));
        solidTint.Material!.SetColor("_ChangeColor", new Color(0.5f, 0, 0, 1));
        unfaded.Material!.SetFloat("_Transparent", 0);

        _bed.Frame();

        var list = _bed.Renderer.SceneDrawList;
        var pass = list.Passes[0];
        // Opaque near to far at z 4, 5 and 9, then transparent far to near at z 3 and 2, which
        // puts the first transparent command 3 after the start.
        Assert.Equal(["SolidTint", "Unfaded", "Opaque", "ClearTint", "Faded"], Names(list, pass));
        Assert.Equal(pass.First + 3, pass.FirstTransparent);
    }

    [Fact]
    public void A_renderer_shares_its_material_until_it_is_written_through_its_own_instance()
    {
        CreateCamera("Scene", depth: 0, mask: -1);
        var shared = new Material(ShaderNames.MODEL);
        shared.SetFloat("_SplashColorRatio", 0.25f);
        var a = Renderer("A", Vector3.Zero, shared);
        var b = Renderer("B", Vector3.One, shared);

        // The write goes to a copy made for A. B and the shared material must keep 0.25, both as
        // stored and as drawn.
        a.Material!.SetFloat("_SplashColorRatio", 1f);
        _bed.Frame();

        Assert.True(a.HasOwnMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        // Keyed by mesh name, which the helper sets to the object's name. ToDictionary throws on a
        // repeated key, so a box drawn twice would fail here.
        var drawn = _bed.Renderer.SceneDrawList.Commands.ToArray().ToDictionary(c => c.Mesh.Name, c => c.Material.GetFloat("_SplashColorRatio"));
        Assert.Equal(1f, drawn["A"]);
        Assert.Equal(0.25f, drawn["B"]);
        Assert.Equal(0.25f, shared.GetFloat("_SplashColorRatio"));

        // Assigning a material drops the own copy; the next write copies the new one.
        a.SharedMaterial = shared;
        Assert.False(a.HasOwnMaterial);
        Assert.Same(shared, a.SharedMaterial);
    }

    [Fact]
    public void A_prepared_own_copy_changes_nothing_until_written_and_then_holds_the_shared_values_of_that_moment()
    {
        var shared = new Material(ShaderNames.MODEL);
        var a = Renderer("A", Vector3.Zero, shared);
        a.PrepareOwnMaterial(shared);
        Assert.False(a.HasOwnMaterial);
        Assert.Same(shared, a.SharedMaterial);

        // Written after the preparation but before A's first own write. Finding 0.5 in A's copy
        // proves that the values are taken at that write and not when the copy was prepared.
        shared.SetFloat("_DissolveRate", 0.5f);
        a.Material!.SetFloat("_SplashColorRatio", 1f);

        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Equal(0.5f, a.Material.GetFloat("_DissolveRate"));
        // The shared material was never given this property, so its absence shows that the write
        // reached the copy alone.
        Assert.False(shared.HasProperty("_SplashColorRatio"));
    }

    [Fact]
    public void Line_renderer_draws_a_ribbon_of_its_points_facing_the_camera()
    {
        CreateCamera("Scene", depth: 0, mask: -1);
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.SharedMaterial = new Material(ShaderNames.UNLIT);
        line.Width = 0.5f;
        line.SetPositions([new Vector3(-2, 0, 5), new Vector3(0, 0, 5), new Vector3(2, 0, 5)]);

        _bed.Frame();

        var mesh = Assert.Single(_bed.Renderer.SceneDrawList.Commands.ToArray()).Mesh;
        // Three points give two vertices each, 6 in all; the two segments between them take two
        // triangles of three indices each, 12 in all.
        Assert.Equal((6, 12), (mesh.VertexCount, mesh.IndexCount));
        // A horizontal line seen from the front spreads along y by half its width either side.
        Assert.Equal(new Vector3(-2, -0.25f, 5), Round(mesh.Vertices[0]));
        Assert.Equal(new Vector3(-2, 0.25f, 5), Round(mesh.Vertices[1]));
        // A line without points must add no command at all, not one with an empty mesh.
        line.ClearPositions();
        _bed.Frame();
        Assert.Equal(0, _bed.Renderer.SceneDrawList.Count);
    }

    [Fact]
    public void A_new_pool_size_holds_at_once_and_cuts_the_live_particles_down_to_it()
    {
        var system = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        // With no emission over time and no frames stepped, the count depends on Emit and the pool
        // size alone.
        system.EmissionRateOverTime = 0;
        system.MaxParticles = 4;
        system.Emit(10);
        Assert.Equal(4, system.ParticleCount);

        // The count is read without a frame in between, so the setter itself must drop the
        // surplus. Raising the size to 6 brings nothing back: the next Emit fills the 4 free
        // places. A negative size acts as an empty pool.
        system.MaxParticles = 2;
        Assert.Equal(2, system.ParticleCount);
        system.MaxParticles = 6;
        system.Emit(10);
        Assert.Equal(6, system.ParticleCount);
        system.MaxParticles = -1;
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Particles_emit_over_time_and_distance_at_their_simulation_speed_and_die_after_their_lifetime()
    {
        var system = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        // Lifetimes are drawn at random between 0.5 and 1 s; the seed makes each run draw the same
        // ones.
        GameRandom.SetSeed(7);
        system.EmissionRateOverTime = 10;
        system.StartLifetime = new ParticleRange(0.5f, 1f);

        // Ten frames of 0.05 s make 0.5 s, which at 10 particles per second gives 5.
        _bed.Host.RunFrames(10, 0.05f);
        Assert.Equal(5, system.ParticleCount);

        system.EmissionRateOverTime = 0;
        system.EmissionRateOverDistance = 4;
        // A move of 2 units at 4 particles per unit adds 8 to the 5 alive. The step is just 0.01 s
        // long, so none of the first five reaches the end of its life before the count.
        system.Transform.Position = new Vector3(2, 0, 0);
        _bed.Host.Step(0.01f);
        Assert.Equal(13, system.ParticleCount);

        system.Stop();
        system.SimulationSpeed = 2;
        // 0.5 s at double speed is the longest lifetime: every particle is gone.
        _bed.Host.RunFrames(5, 0.1f);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Line_ribbons_and_particles_face_each_camera_that_draws_them()
    {
        var front = CreateCamera("Front", depth: 0, mask: -1);
        front.Transform.Position = new Vector3(0, 0, -10);
        var above = CreateCamera("Above", depth: 1, mask: -1);
        above.Transform.Position = new Vector3(0, 10, 0);
        // A quarter turn about x points the camera's forward axis, +z, down along -y, towards the
        // objects at the origin.
        above.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var material = new Material(ShaderNames.UNLIT) { IsTransparent = true };
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.SharedMaterial = material;
        line.SetPositions([new Vector3(-2, 0, 0), new Vector3(2, 0, 0)]);
        var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        sparks.SharedMaterial = material;
        sparks.EmissionRateOverTime = 0;
        // Without speed the particle stays at the origin, where both cameras look.
        sparks.StartSpeed = 0;
        sparks.Emit(1);

        _bed.Frame();
        _bed.Frame();

        var list = _bed.Renderer.SceneDrawList;
        Assert.Equal(2, list.PassCount);
        for (var p = 0; p < 2; p++)
        {
            // Front has the lower depth and so draws pass 0.
            var eye = (p == 0 ? front : above).Transform.Position;
            foreach (var command in list.CommandsOf(list.Passes[p]))
            {
                var mesh = command.Mesh;
                // A flat piece facing the eye: its normal points at the eye and its corners differ across the view.
                Assert.True(Vector3.Dot(mesh.Normals[0], Vector3.Normalize(eye - mesh.Vertices[0])) > 0.99f, $"{mesh.Name} in pass {p} faces {mesh.Normals[0]}, not {eye}");
                // Projects the corners onto the direction to the eye. Corners at equal depth give
                // equal results, so a spread near zero means the piece lies flat across the view.
                // The slice keeps to the vertices in use.
                var spread = mesh.Vertices[..mesh.VertexCount].Select(v => Vector3.Dot(v, Vector3.Normalize(eye))).ToArray();
                Assert.True(spread.Max() - spread.Min() < 1e-4f, $"{mesh.Name} in pass {p} is edge-on to its camera");
            }
        }
        // A piece turned towards one of these cameras is edge-on to the other, so one mesh can't
        // serve both passes.
        Assert.NotSame(list.CommandsOf(list.Passes[0])[0].Mesh, list.CommandsOf(list.Passes[1])[0].Mesh);
    }

    private static Camera CreateCamera(string name, float depth, int mask)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.CullingMask = mask;
        return camera;
    }

    /// <summary>
    /// Names the mesh after the object, since commands are recognised by mesh name. The material is
    /// set as shared, so several renderers hold one instance until one of them writes through
    /// Material.
    /// </summary>
    private static MeshRenderer Renderer(string name, Vector3 position, Material material)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshShapes.Box(Vector3.One, name: name);
        renderer.SharedMaterial = material;
        return renderer;
    }

    private static string[] Names(SceneDrawList list, in CameraPass pass) =>
        list.CommandsOf(pass).ToArray().Select(c => c.Mesh.Name).ToArray();

    /// <summary>
    /// Rounds to three decimals so that float error in the computed corners doesn't break an exact
    /// comparison.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
