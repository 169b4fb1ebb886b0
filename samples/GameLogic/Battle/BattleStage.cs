using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Scene.Animation;
using Engine.Scene.Cameras;
using Engine.Scene.Models;
using Engine.Scene.Rendering;
using Game.BaseSystem;
using Game.BaseSystem.Behaviour;
using Game.BaseSystem.Graphics;

namespace GameLogic.Battle;

/// <summary>
/// Builds the battle scene under one root: the scene camera (its rig shakes, its switcher moves it between the
/// overview and the views the director frames), the ground, two teams of three animated fighters facing each other,
/// the lightning bolt, the hit sparks and the director that runs the fight.
/// </summary>
public static class BattleStage
{
    public const string ELEMENT_NAME = "BattleStage";
    public const int SCENE_LAYER = 0;

    // The overview's vertical field of view at the design's aspect, in degrees.
    private const float OVERVIEW_FOV = 50;

    private static readonly Color _spark = new(1f, 0.85f, 0.4f);

    /// <summary>The stage's root (destroy it to end the battle); its <see cref="BattleDirector"/> runs the fight.</summary>
    public static BattleDirector Build(BattleModels models)
    {
        var root = new SceneObject("Battle");
        root.SetActive(false);
        root.AddComponent<SceneElement>()._elementName = ELEMENT_NAME;
        var (camera, switcher) = CreateCamera(root.Transform);
        root.AddComponent<CameraManager>()._mainCamera = camera;

        var ground = new SceneObject("Ground");
        // Deep enough to reach the top of the screen from the overview; the sky stands beyond both ends.
        var skyFar = CreateSky(root.Transform, 32);
        var skyNear = CreateSky(root.Transform, -32);
        ground.Transform.SetParent(root.Transform);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = BattleGround.Build(18, 50, 1.2f);
        groundRenderer.SharedMaterial = new Material(ShaderNames.MODEL, "Ground");

        var fighters = new List<BattleCharacter>();
        (ModelAsset Model, string Name)[] left = [(models.Knight, "骑士"), (models.Mage, "法师"), (models.Knight, "卫兵")];
        (ModelAsset Model, string Name)[] right = [(models.Brute, "蛮兵"), (models.Brute, "狂战士"), (models.Brute, "头目")];
        // The portrait screen looks along the arena: the player's side near the camera, the enemies across from it.
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * 1.7f;
            var stagger = (i % 2) * 0.6f;
            fighters.Add(CreateFighter(root.Transform, left[i].Model, left[i].Name, 0, new Vector3(x, 0, -2.4f - stagger)));
            fighters.Add(CreateFighter(root.Transform, right[i].Model, right[i].Name, 1, new Vector3(x, 0, 2.4f + stagger)));
        }

        var director = root.AddComponent<BattleDirector>();
        director.Setup(fighters.ToArray(), switcher, CreateLightning(root.Transform), CreateHitSparks(root.Transform));
        director.OwnedMeshes = [groundRenderer.Mesh, skyFar, skyNear];
        root.SetActive(true);
        return director;
    }

    /// <summary>
    /// On a screen narrower than the design the view opens up vertically so it keeps the design's width, and the
    /// fighters at the sides stay in view; wider screens keep the design's height and see more at the sides.
    /// </summary>
    private static float FovScale(float fov)
    {
        var design = (float)PackageSettings.DESIGN_WIDTH / PackageSettings.DESIGN_HEIGHT;
        var aspect = (float)Screen.Width / Screen.Height;
        if (aspect >= design)
        {
            return 1;
        }
        var widened = 2 * MathF.Atan(MathF.Tan(fov * 0.5f * Mathf.Deg2Rad) * design / aspect) * Mathf.Rad2Deg;
        return widened / fov;
    }

    private static (Camera Camera, CameraStateSwitcher Switcher) CreateCamera(Transform root)
    {
        var rig = new SceneObject("CameraRig");
        rig.Transform.SetParent(root);
        var cameraObject = new SceneObject("SceneCamera") { Tag = Camera.MAIN_CAMERA_TAG };
        cameraObject.Transform.SetParent(rig.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        var fovScale = FovScale(OVERVIEW_FOV);
        camera.FieldOfView = OVERVIEW_FOV * fovScale;
        camera.CullingMask = 1 << SCENE_LAYER;
        camera.FarClipPlane = 100;
        var switcher = cameraObject.AddComponent<CameraStateSwitcher>();
        switcher._fovScale = fovScale;
        // The overview; the close-up and the victory view are framed on the fighters when they are needed.
        switcher.states = [State(new Vector3(0, 7.5f, -8.5f), new Vector3(0, 0, 1.5f), OVERVIEW_FOV)];
        return (camera, switcher);
    }

    /// <summary>A wall across the arena at <paramref name="z"/>, pale at the horizon and deeper blue above.</summary>
    private static Mesh CreateSky(Transform root, float z)
    {
        var obj = new SceneObject("Sky");
        obj.Transform.SetParent(root);
        obj.Transform.LocalPosition = new Vector3(0, 0, z);
        // Stood up from the XZ plane: the mesh's z becomes the height. Unlit meshes are seen from both sides.
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var mesh = new Mesh("Sky");
        var (horizon, zenith) = (new Color(0.75f, 0.85f, 0.95f), new Color(0.3f, 0.5f, 0.85f));
        // After the rotation, z from -10 to 60 is the height, so the wall starts below the floor
        // and leaves no gap at its foot. The colours follow the vertex order: the two low corners
        // get the horizon colour, the two high ones the zenith.
        mesh.Set(
            [new(-80, 0, -10), new(-80, 0, 60), new(80, 0, 60), new(80, 0, -10)],
            [0, 1, 2, 0, 2, 3],
            colors: [horizon, zenith, zenith, horizon]);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(ShaderNames.UNLIT, "Sky");
        return mesh;
    }

    /// <summary>
    /// Turns a point to look at into the unit direction the state stores. The two points must
    /// differ, as normalising a zero vector gives NaN.
    /// </summary>
    private static CameraState State(Vector3 position, Vector3 lookAt, float fov) =>
        new() { position = position, forward = Vector3.Normalize(lookAt - position), fov = fov };

    private static BattleCharacter CreateFighter(Transform parent, ModelAsset model, string name, int team, Vector3 position)
    {
        var material = new Material(ShaderNames.MODEL, model.Name);
        var obj = model.Instantiate(material, parent);
        obj.SetActive(false);
        obj.Name = name;
        obj.Transform.LocalPosition = position;
        var fighter = obj.AddComponent<BattleCharacter>();
        fighter.DisplayName = name;
        fighter.Model = model;
        fighter.Team = team;
        fighter.Face(team == 0 ? Vector3.UnitZ : -Vector3.UnitZ);
        fighter.Player = obj.GetComponent<AnimationPlayer>();

        var helper = obj.AddComponent<MaterialHelper>();
        helper._transparentMat = new Material(material) { Name = model.Name + " (dissolve)", IsTransparent = true };
        helper.DissolveTime = 1.2f;
        fighter.Materials = helper;

        var tip = obj.Transform.Find("Body/Hips/Torso/ArmR/HandR/Weapon/WeaponTip");
        var headUI = new SceneObject("HeadUI");
        headUI.Transform.SetParent(obj.Transform.Find("Body"), worldPositionStays: false);
        headUI.Transform.LocalPosition = new Vector3(0, 2.3f, 0);
        // The plate anchor stays upright while the body falls over.
        headUI.AddComponent<TransformLocker>().LockRotation = true;
        var points = obj.AddComponent<BindPoints>();
        points.HeadUI = headUI.Transform;
        points.Head = obj.Transform.Find("Body/Hips/Torso/Head");
        points.Middle = obj.Transform.Find("Body/Hips/Torso");
        points.FirePoint = tip;
        fighter.Points = points;

        var body = obj.AddComponent<ModelBodyHelper>();
        var glow = Particles("WeaponGlow", tip ?? obj.Transform, model.Name == "Mage" ? new Color(0.5f, 0.9f, 1f) : new Color(1f, 0.95f, 0.8f));
        glow.EmissionRateOverDistance = 25;
        glow.EmissionRateOverTime = model.Name == "Mage" ? 40 : 0;
        body._partList1 = [glow.SceneObject];
        body._controlType1 = model.Name == "Mage" ? EffectPartControlType.SkillLoop : EffectPartControlType.Attack;
        body._delayTime1 = model.Name == "Mage" ? 0 : 0.15f;
        obj.SetActive(true);
        return fighter;
    }

    /// <summary>
    /// Common base for the weapon glow and the hit sparks; callers then override what differs. The
    /// new object sits at its parent's origin, because the world position is not kept.
    /// </summary>
    private static ParticleSystem Particles(string name, Transform parent, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var particles = obj.AddComponent<ParticleSystem>();
        particles.SharedMaterial = new Material(ShaderNames.UNLIT, name) { IsTransparent = true };
        particles.StartColor = color;
        particles.StartLifetime = new ParticleRange(0.25f, 0.45f);
        particles.StartSpeed = new ParticleRange(0.2f, 0.8f);
        particles.StartSize = new ParticleRange(0.06f, 0.14f);
        particles.MaxParticles = 96;
        return particles;
    }

    /// <summary>
    /// The bolt's object starts inactive. For a cast the director sets both end points and then
    /// activates it, or calls Reset if it is still active from an earlier one.
    /// </summary>
    private static LightningRenderer CreateLightning(Transform root)
    {
        var obj = new SceneObject("Lightning");
        obj.Transform.SetParent(root);
        obj.SetActive(false);
        var line = obj.AddComponent<LineRenderer>();
        line.SharedMaterial = new Material(ShaderNames.UNLIT, "Lightning") { IsTransparent = true };
        line.Color = new Color(0.75f, 0.9f, 1f);
        line.Width = 0.09f;
        var bolt = obj.AddComponent<LightningRenderer>();
        bolt.lineRenderer = line;
        bolt.lifeTime = 0.9f;
        bolt.redrawFrameInterval = 3;
        bolt.randomStrength = 0.35f;
        return bolt;
    }

    /// <summary>
    /// Returns the component on the outer object, not the particle system beneath it: the director
    /// moves that object to the point of the hit, switches it on, and switches it off again 0.2
    /// later.
    /// </summary>
    private static ParticleDelayHide CreateHitSparks(Transform root)
    {
        var obj = new SceneObject("HitSparks");
        obj.Transform.SetParent(root);
        obj.SetActive(false);
        var sparks = Particles("Sparks", obj.Transform, _spark);
        sparks.StartSpeed = new ParticleRange(1.5f, 3f);
        sparks.Gravity = new Vector3(0, -6, 0);
        sparks.MaxParticles = 64;
        var hide = obj.AddComponent<ParticleDelayHide>();
        hide.particles = [sparks];
        // Hits land during slow-motion finishers too.
        obj.AddComponent<ParticleIgoreTimeScale>();
        return hide;
    }
}
