/*
 * Checks the committed model files in three ways: their text against the generator's output, their
 * behaviour when instantiated and animated on a headless host, and the parser's errors for broken
 * input. The animation test samples Pose before and after a clip runs and uses Distance to tell
 * whether anything moved.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Scene.Animation;
using Engine.Scene.Models;
using Engine.Scene.Rendering;
using Game.BaseSystem.Graphics;
using PackTool.Models;
using TestSupport;

namespace Integration.Tests.Content;

/// <summary>The sample's generated character models: current with their generator, loadable, and animated by every battle clip.</summary>
public sealed class SampleModelTests
{
    /// <summary>
    /// Must equal the set of clips in every model; both sides are sorted before comparison, so the
    /// order here is free.
    /// </summary>
    private static readonly string[] _clips = ["Attack", "Idle", "Run", "Victory", "Die", "SkillStart", "SkillLoop"];

    private static string ModelPath(string name) => RepoPaths.Combine("samples", "Content", "Models", name + ".model.json");

    [Fact]
    public void The_committed_models_are_what_the_generator_writes()
    {
        foreach (var style in GenModelsCommand.Styles)
        {
            // Compares the whole text, so a change in whitespace or line endings counts as stale
            // too.
            Assert.True(GenModelsCommand.Render(style) == File.ReadAllText(ModelPath(style.Name)),
                $"{style.Name}.model.json is stale; run: dotnet run --project tools/PackTool -- gen-models");
        }
    }

    [Fact]
    public void Every_model_plays_each_battle_clip_moving_its_parts_with_one_shared_material()
    {
        using var host = new GameHost();
        foreach (var style in GenModelsCommand.Styles)
        {
            var model = ModelAsset.Parse(File.ReadAllText(ModelPath(style.Name)), style.Name);
            var material = new Material(ShaderNames.MODEL);
            var root = model.Instantiate(material);
            root.SetActive(false);
            var helper = root.AddComponent<MaterialHelper>();
            // The helper is already attached when the root becomes active; its renderer list is
            // read only after that and must be as long as the tree's own.
            root.SetActive(true);
            var renderers = root.GetComponentsInChildren<MeshRenderer>();
            Assert.True(renderers.Length >= 10, $"{style.Name}: {renderers.Length} parts");
            Assert.Equal(renderers.Length, helper.Renderers!.Count);
            var player = root.GetComponent<AnimationPlayer>()!;
            Assert.Equal(_clips.Order(), player.Clips.Select(c => c.Name).Order());

            foreach (var clip in _clips)
            {
                // Each clip starts from 0.4 s of Idle, so the pose left by the previous clip does
                // not count as movement.
                player.Play("Idle");
                host.Step(0.4f);
                var before = Pose(root);
                Assert.True(player.Play(clip));
                host.Step(0.2f);
                Assert.True(player.IsPlaying(clip), $"{style.Name} {clip}");
                Assert.True(Distance(before, Pose(root)) > 0.01f, $"{style.Name} {clip} moves nothing");
                // Adds 1.5 s to the 0.2 s already played. After 1.7 s a clip that does not loop
                // must have stopped and a looping one must still run, so a longer one-shot clip
                // would fail here.
                host.RunFrames(15, 0.1f);
                Assert.Equal(player.GetClip(clip)!.Loop, player.IsPlaying(clip));
            }
            SceneObject.Destroy(root);
            host.Step();
        }
    }

    /// <summary>
    /// Each case breaks one rule. In the third, three numbers make a single vertex, so index 0 is
    /// valid and index 1 is not; in the fourth, parent 5 points past two nodes.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("""{"Nodes":[]}""", "has no nodes")]
    [InlineData("""{"Meshes":[{"Name":"M","Positions":[0,0,0],"Indices":[0,0,1]}],"Nodes":[{"Name":"R","Mesh":0}]}""", "index 1 is outside")]
    [InlineData("""{"Nodes":[{"Name":"R"},{"Name":"C","Parent":5}]}""", "bad parent")]
    [InlineData("""{"Nodes":[{"Name":"R"}],"Clips":[{"Name":"Spin","Tracks":[{"Path":"","Property":"Hue","Times":[0],"Values":[1]}]}]}""", "unknown property 'Hue'")]
    public void A_broken_model_file_is_refused_with_what_is_wrong(string json, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => ModelAsset.Parse(json, "Broken"));
        Assert.Contains(expected, error.Message);
        Assert.Contains("Broken", error.Message);
    }

    /// <summary>
    /// Adds each part's rotated up vector to its position, so turning in place shows too: a quarter
    /// turn about Z shifts the point by about 1.41. A spin about the part's own Y axis does not
    /// show.
    /// </summary>
    private static Vector3[] Pose(SceneObject root) =>
        root.GetComponentsInChildren<MeshRenderer>().Select(r => r.Transform.Position + Vector3.Transform(Vector3.UnitY, r.Transform.Rotation)).ToArray();

    /// <summary>
    /// Takes the part that moved furthest, so one moving part is enough. Parts are paired by index,
    /// which relies on both poses listing them in the same order.
    /// </summary>
    private static float Distance(Vector3[] a, Vector3[] b) => a.Zip(b, Vector3.Distance).Max();
}
