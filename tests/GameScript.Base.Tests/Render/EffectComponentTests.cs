/*
 * Covers SceneElement lookup by name, ParticleDelayHide, TransformLocker and UIMeshRenderer, each
 * placed in a small scene on a GameHost. The host moves only when a test steps it, so elapsed time
 * is the number of frames times the step given. Objects whose components need their fields on
 * enabling are built inactive and activated last. Destruction and the transform locks are checked
 * after a further step, because they take effect in the frame.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Framework.Singletons;
using Engine.Scene.Rendering;
using Engine.UI.Canvases;
using Engine.UI.Rendering;
using Game.BaseSystem;
using Game.BaseSystem.Behaviour;
using Game.BaseSystem.Graphics;

namespace GameScript.Base.Tests.Render;

public sealed class EffectComponentTests : IDisposable
{
    private readonly GameHost _host = new();

    public EffectComponentTests() => SingletonHost.Initialize();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The name given here only labels the object; each element registers as "Boss", which makes
    /// them compete for one entry.
    /// </summary>
    private static SceneElement Element(string name)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        obj.AddComponent<SceneElement>()._elementName = "Boss";
        obj.SetActive(true);
        return obj.GetComponent<SceneElement>()!;
    }

    [Fact]
    public void A_later_scene_element_replaces_an_earlier_one_of_its_name_and_outlives_it()
    {
        var first = Element("First");
        var second = Element("Second");
        Assert.Same(second.SceneObject, SceneElement.Get("Boss"));

        first.SceneObject.Destroy();
        _host.Step();
        // The entry already belongs to the second element, so the first one's removal must not
        // clear it.
        Assert.Same(second.SceneObject, SceneElement.Get("Boss"));

        second.SceneObject.Destroy();
        _host.Step();
        Assert.Null(SceneElement.Get("Boss"));
    }

    /// <summary>An effect at (5, 0, 0) with sparks 1 unit above it, turned and scaled, living up to 1.5 s.</summary>
    private static (ParticleDelayHide Hide, ParticleSystem Sparks) Effect()
    {
        var effect = new SceneObject("Effect");
        effect.SetActive(false);
        effect.Transform.Position = new Vector3(5, 0, 0);
        var sparksObject = new SceneObject("Sparks");
        sparksObject.Transform.SetParent(effect.Transform);
        sparksObject.Transform.LocalPosition = new Vector3(0, 1, 0);
        sparksObject.Transform.LocalScale = new Vector3(2, 2, 2);
        var sparks = sparksObject.AddComponent<ParticleSystem>();
        // The hide delay has to cover the longest-lived particle, so the upper end, 1.5, becomes
        // DelayTime.
        sparks.StartLifetime = new ParticleRange(0.5f, 1.5f);
        var hide = effect.AddComponent<ParticleDelayHide>();
        hide.particles = [sparks];
        effect.SetActive(true);
        return (hide, sparks);
    }

    [Fact]
    public void Switched_off_particles_float_free_without_emitting_and_come_back_after_their_longest_lifetime()
    {
        var (hide, sparks) = Effect();
        Assert.Equal(1.5f, hide.DelayTime);
        Assert.Equal(20, sparks.EmissionRateOverTime);
        hide.SceneObject.SetActive(false);

        // Detaching is what keeps the sparks active, since a child of an inactive object would be
        // inactive too. They keep their world position: (5, 0, 0) plus the local (0, 1, 0).
        Assert.Null(sparks.Transform.Parent);
        Assert.True(sparks.IsActiveAndEnabled);
        Assert.Equal(new Vector3(5, 1, 0), sparks.Transform.Position);
        Assert.Equal((0f, 0f), (sparks.EmissionRateOverTime, sparks.EmissionRateOverDistance));
        // Seven frames make 1.4 s, just short of the 1.5 s delay; the two after them bring it to
        // 1.8 s.
        _host.RunFrames(7, 0.2f);
        Assert.Null(sparks.Transform.Parent);

        _host.RunFrames(2, 0.2f);
        Assert.Same(hide.Transform, sparks.Transform.Parent);
        // The local placement from before the detachment is put back, including the scale of 2.
        Assert.Equal((new Vector3(0, 1, 0), new Vector3(2, 2, 2)), (sparks.Transform.LocalPosition, sparks.Transform.LocalScale));
    }

    [Fact]
    public void Switched_on_again_before_the_delay_the_particles_return_at_once_and_are_not_restored_again()
    {
        var (hide, sparks) = Effect();
        hide.SceneObject.SetActive(false);
        _host.RunFrames(2, 0.2f);
        hide.SceneObject.SetActive(true);
        Assert.Same(hide.Transform, sparks.Transform.Parent);
        Assert.Equal(20, sparks.EmissionRateOverTime);

        // This position serves as a marker. The ten frames make 2 s, past the delay, so a restore
        // still pending would move the sparks back to (0, 1, 0).
        sparks.Transform.LocalPosition = new Vector3(3, 3, 3);
        _host.RunFrames(10, 0.2f);
        Assert.Equal(new Vector3(3, 3, 3), sparks.Transform.LocalPosition);
    }

    [Fact]
    public void Free_particles_whose_parent_is_gone_are_destroyed_when_the_delay_ends()
    {
        var (hide, sparks) = Effect();
        hide.SceneObject.SetActive(false);
        // The sparks are no longer a child at this point, so they do not go with the effect and
        // need their own end.
        hide.SceneObject.Destroy();
        _host.Step(0.2f);
        Assert.True(sparks.IsAlive);
        // With the step above this makes 1.8 s, past the delay, when there is no parent left to
        // return to.
        _host.RunFrames(8, 0.2f);
        Assert.True(sparks.IsDestroyed);
    }

    /// <summary>
    /// The local scale is the inverse of the parent's on each axis: 2, 4 and 0.5 give 0.5, 0.25 and
    /// 2. One zero axis has no inverse, and then the whole scale stays at 1, including the axes
    /// that could be undone.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 2f, 0.5f, 0.5f, 0.5f)]
    [InlineData(2f, 4f, 0.5f, 0.5f, 0.25f, 2f)]
    [InlineData(0f, 2f, 2f, 1f, 1f, 1f)]
    public void A_scale_lock_undoes_its_parents_scale_unless_a_parent_axis_is_zero(float px, float py, float pz, float lx, float ly, float lz)
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Locked");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<TransformLocker>().LockScale = true;
        parent.Transform.LocalScale = new Vector3(px, py, pz);
        _host.Step();
        Assert.Equal(new Vector3(lx, ly, lz), child.Transform.LocalScale);
    }

    [Fact]
    public void A_rotation_lock_keeps_the_world_rotation_it_had_locally()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Locked");
        child.Transform.SetParent(parent.Transform);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        child.Transform.LocalRotation = tilt;
        child.AddComponent<TransformLocker>().LockRotation = true;
        // The parent turns only after the lock is on, so the child must counter the turn to keep
        // its tilt in the world.
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        _host.Step();
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(tilt, child.Transform.Rotation)) > 0.99999f, $"world rotation {child.Transform.Rotation}");
    }

    [Fact]
    public void A_mesh_in_a_ui_rectangle_fills_it_or_keeps_its_aspect_and_its_copy_goes_with_the_component()
    {
        var ui = UIRendererSystem.Install(_host);
        Screen.SetSize(640, 480);
        var canvas = new SceneObject("Canvas", withRectTransform: true);
        canvas.AddComponent<Canvas>();
        var source = MeshShapes.Box(new Vector3(2, 1, 1));
        var material = new Material(ShaderNames.MODEL);
        UIMeshRenderer Show(float w, float h, bool keepAspect)
        {
            var obj = SceneObject.CreateUI("Mesh", canvas.Transform);
            obj.RectTransform!.SizeDelta = new Vector2(w, h);
            obj.SetActive(false);
            var r = obj.AddComponent<UIMeshRenderer>();
            (r.mesh, r.material, r.preserveAspect) = (source, material, keepAspect);
            obj.SetActive(true);
            return r;
        }
        var stretched = Show(300, 300, false);
        var fitted = Show(300, 100, true);
        _host.Step();

        // The source box has extents 1, 0.5 and 0.5. Filling 300 x 300 scales X by 150 and Y by
        // 300, and the depth of 75 comes from a factor of 150, the smaller of the two.
        Assert.Equal(new Vector3(150, 150, 75), stretched.NewMesh!.Bounds.Extents);
        // Aspect 2 in a 3:1 rectangle: the height decides, 200 x 100.
        Assert.Equal(new Vector3(100, 50, 50), fitted.NewMesh!.Bounds.Extents);
        // The component scales a copy of its own, so one source mesh can serve rectangles of
        // different sizes.
        Assert.Equal(new Vector3(1, 0.5f, 0.5f), source.Bounds.Extents);
        var meshes = ui.DrawList.Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Mesh).ToArray();
        // The meshes are drawn in the order their objects were added to the canvas.
        Assert.Equal([stretched.NewMesh, fitted.NewMesh], meshes.Select(c => c.Mesh));
        Assert.All(meshes, c => Assert.Same(material, c.Material));

        // Held in a local because the component is about to be destroyed. Its copy must go with
        // it, while the shared source stays usable.
        var copy = fitted.NewMesh;
        fitted.SceneObject.Destroy();
        _host.Step();
        Assert.True(copy.IsDestroyed);
        Assert.False(source.IsDestroyed);
    }
}
