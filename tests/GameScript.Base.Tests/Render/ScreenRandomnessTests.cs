/*
 * Checks that random visual effects can be replayed from a seed. Record seeds GameRandom, builds a
 * scene with a shaken camera, a lightning bolt and a particle emitter, steps the host and turns
 * the outcome of each frame into text, which the first test compares between runs. The second test
 * draws from GameRandom directly. GameRandom is static, so a run disposes its host before the next
 * run creates one.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Framework.Singletons;
using Engine.Framework.Tweens;
using Engine.Scene.Cameras;
using Engine.Scene.Rendering;
using Engine.UI.Rendering;
using Game.BaseSystem;
using Game.BaseSystem.Graphics;

namespace GameScript.Base.Tests.Render;

/// <summary>Camera shake, lightning and particles draw their numbers from the host: one seed, one picture.</summary>
public sealed class ScreenRandomnessTests
{
    private const int FRAMES = 20;

    [Fact]
    public void Hosts_seeded_alike_step_to_the_same_pictures_and_other_seeds_to_others()
    {
        var first = Record(seed: 11);
        var again = Record(seed: 11);
        var other = Record(seed: 12);

        Assert.Equal(first.Count, again.Count);
        // Comparing frame by frame makes a failure point at the first frame that differs.
        // Different seeds only have to differ somewhere in the run, so for them the whole run is
        // joined into one string.
        for (var i = 0; i < first.Count; i++)
        {
            Assert.Equal(first[i], again[i]);
        }
        Assert.NotEqual(string.Join('\n', first), string.Join('\n', other));
    }

    [Fact]
    public void An_unseeded_host_reports_the_seed_it_draws_from()
    {
        using var host = new GameHost();
        // The seed is read before the first draw. Setting it again must give the same four
        // numbers, which also requires that nothing drew between the host's creation and this
        // point.
        var seed = GameRandom.Seed;
        var drawn = Enumerable.Range(0, 4).Select(_ => GameRandom.NextSingle()).ToArray();

        GameRandom.SetSeed(seed);
        Assert.Equal(drawn, Enumerable.Range(0, 4).Select(_ => GameRandom.NextSingle()));
    }

    /// <summary>Per frame: the shaken camera's position and every drawn mesh's vertices, as text.</summary>
    private static List<string> Record(int seed)
    {
        using var host = new GameHost();
        SingletonHost.Initialize();
        TweenManager.Initialize();
        var ui = UIRendererSystem.Install(host);
        // Seeding comes before the scene is built, so numbers drawn while components start up are
        // covered too.
        GameRandom.SetSeed(seed);

        var rig = new SceneObject("Rig");
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.SetParent(rig.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0, 2, -8);
        var camera = cameraObject.AddComponent<Camera>();
        new SceneObject("Manager").AddComponent<CameraManager>()._mainCamera = camera;
        var material = new Material(ShaderNames.UNLIT);

        var boltObject = new SceneObject("Bolt");
        boltObject.SetActive(false);
        var line = boltObject.AddComponent<LineRenderer>();
        line.SharedMaterial = material;
        var bolt = boltObject.AddComponent<LightningRenderer>();
        bolt.lineRenderer = line;
        bolt.startPoint = new Vector3(-3, 1, 0);
        bolt.endPoint = new Vector3(3, 1, 0);
        bolt.lifeTime = 10;
        boltObject.SetActive(true);

        var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        sparks.SharedMaterial = material;
        sparks.EmissionRateOverTime = 60;
        sparks.StartSpeed = new ParticleRange(0.5f, 2f);

        CameraManager.ShakeSceneCamera(1f, new Vector3(0.3f, 0.2f, 0));
        var frames = new List<string>();
        for (var i = 0; i < FRAMES; i++)
        {
            host.Step();
            var text = new System.Text.StringBuilder().Append(camera.Transform.Position);
            foreach (ref readonly var command in ui.SceneDrawList.Commands)
            {
                text.Append(" | ").Append(command.Mesh.Name).Append(':');
                // Entries past VertexCount are left out, so spare room in the array cannot affect
                // the comparison.
                foreach (var v in command.Mesh.Vertices.AsSpan(0, command.Mesh.VertexCount))
                {
                    text.Append(v);
                }
            }
            frames.Add(text.ToString());
        }
        return frames;
    }
}
