/*
 * Tests MaterialHelper, which gathers the renderers below it that share the main renderer's
 * material and changes them as a group. Shader values go into an instance owned by each renderer,
 * while the dissolve feature and Reset replace the material itself. The Model helper builds a body
 * and head in one material and a weapon in another, so a test can see both the change and what it
 * must leave alone.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Rendering;
using Game.BaseSystem.Graphics;

namespace GameScript.Base.Tests.Render;

public sealed class MaterialHelperTests : IDisposable
{
    private readonly GameHost _host = new();
    /// <summary>
    /// The test framework creates the class anew for each test, so these shared materials start
    /// without the properties some tests require to be absent.
    /// </summary>
    private readonly Material _skin = new(ShaderNames.MODEL, "Skin");
    private readonly Material _metal = new(ShaderNames.MODEL, "Metal");
    private readonly Material _transparent = new(ShaderNames.MODEL, "Transparent") { IsTransparent = true };

    public void Dispose() => _host.Dispose();

    /// <summary>A model with a body and a head in skin and a weapon in metal; the helper on the root.</summary>
    private (MaterialHelper Helper, MeshRenderer Body, MeshRenderer Head, MeshRenderer Weapon) Model(bool withTransparent = true)
    {
        var root = new SceneObject("Hero");
        root.SetActive(false);
        var body = Part(root, "Body", _skin);
        // The head hangs below the body and not the root, so the search has to go deeper than
        // direct children.
        var head = Part(body.SceneObject, "Head", _skin);
        var weapon = Part(root, "Weapon", _metal);
        var helper = root.AddComponent<MaterialHelper>();
        // Set while the root is inactive, so the helper has it when it is enabled.
        helper._transparentMat = withTransparent ? _transparent : null;
        root.SetActive(true);
        return (helper, body, head, weapon);
    }

    private static MeshRenderer Part(SceneObject parent, string name, Material material)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshShapes.Box(Vector3.One);
        renderer.SharedMaterial = material;
        return renderer;
    }

    [Fact]
    public void Only_renderers_sharing_the_main_material_change_each_through_its_own_instance()
    {
        var (helper, body, head, weapon) = Model();
        Assert.Equal([body, head], helper.Renderers!);

        helper.SetSplashColorRatio(0.7f);
        helper.SetDissolveRate(0.3f, 0.5f);
        helper.SetMainColor(Color.Red);

        foreach (var r in new[] { body, head })
        {
            Assert.True(r.HasOwnMaterial);
            Assert.Equal(0.7f, r.SharedMaterial!.GetFloat(MaterialHelper.P_SPLASH_COLOR_RATIO));
            // Twice the argument: the shaders run the rate from 0 to 2.
            Assert.Equal(0.6f, r.SharedMaterial.GetFloat(MaterialHelper.P_DISSOLVE_RATE));
            Assert.Equal(0.5f, r.SharedMaterial.GetFloat(MaterialHelper.P_DISSOLVE_TRANSPARENT));
        }
        // Separate instances let one renderer change later without altering the other.
        Assert.NotSame(body.SharedMaterial, head.SharedMaterial);
        Assert.Equal(Color.Red, helper.GetColor(MaterialHelper.P_MAIN_COLOR));
        Assert.False(weapon.HasOwnMaterial);
        Assert.Same(_metal, weapon.SharedMaterial);
        // A value written to the shared material would show on every model that uses it, so the
        // property must not appear there.
        Assert.False(_skin.HasProperty(MaterialHelper.P_SPLASH_COLOR_RATIO));
        Assert.False(_metal.HasProperty(MaterialHelper.P_SPLASH_COLOR_RATIO));
    }

    [Fact]
    public void A_fresh_models_first_flash_dissolve_and_tint_allocate_nothing()
    {
        // A first model compiles the code and makes its statics before the count.
        Exercise(Model().Helper);
        // A second model is needed because the first already has its material instances; the count
        // must include the first change on a new one.
        var (helper, body, _, _) = Model();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Exercise(helper);
        // The difference is computed before Assert.Equal is entered, so what the assertion
        // allocates is not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured calls really wrote their values and did not just return early.
        Assert.Equal(1f, body.SharedMaterial!.GetFloat(MaterialHelper.P_SPLASH_COLOR_RATIO));

        // Static, so it cannot capture locals and add a closure to the count.
        static void Exercise(MaterialHelper h)
        {
            h.SetSplashColorRatio(1);
            h.SetDissolveRate(0.3f, 0.5f);
            h.SetChangeColor(Color.Red);
            h.SetMainColor(Color.White);
        }
    }

    /// <summary>
    /// Black with alpha 0 is written with alpha 1, but a blue of only 0.1 is enough for alpha 0 to
    /// be kept.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0.1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0.5f, 0.5f)]
    public void A_black_tint_is_written_opaque_any_other_keeps_its_alpha(float r, float g, float b, float a, float written)
    {
        var (helper, body, _, _) = Model();
        helper.SetChangeColor(new Color(r, g, b, a));
        Assert.Equal(new Color(r, g, b, written), body.SharedMaterial!.GetColor(MaterialHelper.P_CHANGE_COLOR));
    }

    [Fact]
    public void Dissolving_swaps_to_the_transparent_material_and_back_to_the_default()
    {
        var (helper, body, head, weapon) = Model();
        helper.SetDissolveFeature(true);
        Assert.All(new[] { body, head }, r => Assert.Same(_transparent, r.SharedMaterial));
        // Half the range is written as 1. The write gives the body its own instance of the
        // transparent material, so the shared one stays without the property.
        helper.SetDissolveRate(0.5f, 0);
        Assert.Equal(1f, body.SharedMaterial!.GetFloat(MaterialHelper.P_DISSOLVE_RATE));
        Assert.False(_transparent.HasProperty(MaterialHelper.P_DISSOLVE_RATE));

        helper.SetDissolveFeature(false);
        // The renderers return to the shared default itself and not to an instance, so values set
        // while dissolving do not carry over.
        Assert.All(new[] { body, head }, r => Assert.Same(_skin, r.SharedMaterial));
        Assert.Same(_metal, weapon.SharedMaterial);

        // Reset takes the main renderer's material as it is now for the default, and puts every renderer on it.
        body.SharedMaterial = _metal;
        helper.Reset();
        // The head never had the metal material assigned; it follows the body, which is the main
        // renderer.
        Assert.All(new[] { body, head }, r => Assert.Same(_metal, r.SharedMaterial));

        // A destroyed part is skipped; without a transparent material dissolving changes nothing.
        var (plain, plainBody, plainHead, _) = Model(withTransparent: false);
        plainHead.SceneObject.Destroy();
        // The frame completes the destruction, so the calls below meet a renderer that is gone.
        _host.Step();
        plain.SetDissolveFeature(true);
        Assert.Same(_skin, plainBody.SharedMaterial);
        plain.SetSplashColorRatio(1);
        Assert.Equal(1f, plainBody.SharedMaterial!.GetFloat(MaterialHelper.P_SPLASH_COLOR_RATIO));
    }

    [Fact]
    public void Without_a_renderer_every_operation_does_nothing_and_the_colour_reads_opaque_black()
    {
        var helper = new SceneObject("Empty").AddComponent<MaterialHelper>();
        helper.SetSplashColorRatio(1);
        helper.SetDissolveFeature(true);
        helper.Reset();
        // Renderers is null here and not an empty array, so code that reads it must allow for
        // that.
        Assert.Null(helper.Renderers);
        Assert.Equal(new Color(0, 0, 0, 1), helper.GetColor(MaterialHelper.P_MAIN_COLOR));
    }
}
