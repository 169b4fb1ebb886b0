/*
 * Builds a character model as data: a node tree, one colored box mesh per part, and seven
 * animation clips. Build adds nodes and meshes to a ModelFile through Node and Box, which return
 * list indices used as parent and mesh references. The clips address nodes by path, so the path
 * constants must match the names given in Build. Clip completes each clip's tracks, and Position,
 * Rotation and Quat turn readable keys into the flat, rounded number arrays that are stored.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Scene.Models;

namespace PackTool.Models;

/// <summary>
/// A low-poly character made of boxes, one node per body part pivoting at its joint, coloured per vertex (so one
/// material draws it all), facing +Z, feet at the origin, with the battle clips "Attack", "Idle", "Run", "Victory",
/// "Die", "SkillStart" and "SkillLoop".
/// </summary>
public static class HumanoidModel
{
    /// <summary>
    /// Paths list the node names below the root, which is itself left out because its name differs
    /// per style. Renaming or moving a node in Build means changing its path here.
    /// </summary>
    private const string BODY = "Body";
    private const string HIPS = "Body/Hips";
    private const string TORSO = "Body/Hips/Torso";
    private const string ARM_L = "Body/Hips/Torso/ArmL";
    private const string ARM_R = "Body/Hips/Torso/ArmR";
    private const string LEG_L = "Body/Hips/LegL";
    private const string LEG_R = "Body/Hips/LegR";
    /// <summary>
    /// Height of the hip joint above the ground. It fits the legs: they pivot 0.05 lower, at 0.9,
    /// and are 0.9 long, so the soles are at 0.
    /// </summary>
    private const float HIP_HEIGHT = 0.95f;

    public static ModelFile Build(HumanoidStyle style)
    {
        var file = new ModelFile { Name = style.Name };
        // Bulk scales the width and depth of torso, pelvis and limbs and the sideways joint
        // offsets, not heights, so the clips' hip height holds for each style.
        var b = style.Bulk;
        var metal = new Color(0.78f, 0.8f, 0.85f);
        var wood = new Color(0.45f, 0.3f, 0.18f);
        // The root has to be the first node: it has no parent (-1), and Body below refers to it as
        // index 0.
        Node(file, style.Name, -1, Vector3.Zero, null);
        var body = Node(file, "Body", 0, Vector3.Zero, null);
        var hips = Node(file, "Hips", body, new Vector3(0, HIP_HEIGHT, 0), Box(file, "Pelvis", new Vector3(0.38f * b, 0.2f, 0.24f * b), Vector3.Zero, style.Trim));
        var torso = Node(file, "Torso", hips, new Vector3(0, 0.1f, 0), Box(file, "Chest", new Vector3(0.46f * b, 0.56f, 0.28f * b), new Vector3(0, 0.28f, 0), style.Armor));
        var head = Node(file, "Head", torso, new Vector3(0, 0.6f, 0), Box(file, "Face", new Vector3(0.28f, 0.3f, 0.28f), new Vector3(0, 0.16f, 0), style.Skin));
        // Staff bearers get a tall hat in the armor color, the others a flat helmet in the trim
        // color. The node is called "Helmet" in both cases; only the mesh name differs.
        var hat = style.Weapon == HumanoidWeapon.Staff
            ? Box(file, "Hat", new Vector3(0.3f, 0.36f, 0.3f), new Vector3(0, 0.14f, 0), style.Armor)
            : Box(file, "Helmet", new Vector3(0.32f, 0.1f, 0.32f), Vector3.Zero, style.Trim);
        Node(file, "Helmet", head, new Vector3(0, 0.3f, 0), hat);
        // The factor x mirrors a part: left is at negative X, right at positive X. With a bulk of
        // 1.25 the shoulders are at -0.375 and 0.375.
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            // The box hangs from the shoulder joint, from 0.03 above it to 0.59 below, and the
            // hand joint follows at 0.6 below.
            var arm = Node(file, "Arm" + side, torso, new Vector3(0.3f * b * x, 0.5f, 0), Box(file, "Arm" + side, new Vector3(0.14f * b, 0.62f, 0.14f * b), new Vector3(0, -0.28f, 0), style.Armor));
            var hand = Node(file, "Hand" + side, arm, new Vector3(0, -0.6f, 0), Box(file, "Hand" + side, new Vector3(0.12f, 0.12f, 0.12f), Vector3.Zero, style.Skin));
            if (side == "R")
            {
                // Blade and haft point forward along Z from the hand, while the staff stands
                // upright from 0.4 below the hand to 0.9 above. The last case also catches any
                // weapon not named here.
                var weapon = style.Weapon switch
                {
                    HumanoidWeapon.Sword => Box(file, "Blade", new Vector3(0.06f, 0.06f, 0.9f), new Vector3(0, 0, 0.45f), metal),
                    HumanoidWeapon.Staff => Box(file, "Staff", new Vector3(0.06f, 1.3f, 0.06f), new Vector3(0, 0.25f, 0), wood),
                    _ => Box(file, "Haft", new Vector3(0.06f, 0.06f, 0.8f), new Vector3(0, 0, 0.35f), wood),
                };
                var held = Node(file, "Weapon", hand, Vector3.Zero, weapon);
                // A second mesh is needed because each node holds one mesh and each box one color.
                // The positions fit the shafts above: the orb is centered at 0.95, just over the
                // staff's end at 0.9, and the axe head at 0.68 near the haft's end at 0.75.
                var tip = style.Weapon switch
                {
                    HumanoidWeapon.Staff => Box(file, "Orb", new Vector3(0.16f, 0.16f, 0.16f), new Vector3(0, 0.95f, 0), style.Trim),
                    HumanoidWeapon.Axe => Box(file, "AxeHead", new Vector3(0.04f, 0.3f, 0.22f), new Vector3(0, 0.1f, 0.68f), metal),
                    _ => Box(file, "Guard", new Vector3(0.24f, 0.05f, 0.05f), new Vector3(0, 0, 0.05f), style.Trim),
                };
                Node(file, "WeaponTip", held, Vector3.Zero, tip);
            }
            Node(file, "Leg" + side, hips, new Vector3(0.12f * b * x, -0.05f, 0), Box(file, "Leg" + side, new Vector3(0.16f * b, 0.9f, 0.18f * b), new Vector3(0, -0.45f, 0), style.Trim));
        }
        file.Clips.AddRange([Idle(), Run(), Attack(), Victory(), Die(), SkillStart(), SkillLoop()]);
        return file;
    }

    /// <summary>
    /// First and last keys are equal, here and in the other looping clips, so the repeat does not
    /// jump.
    /// </summary>
    private static ModelClipData Idle() => Clip("Idle", 1.6f, true,
        Position(HIPS, [0, 0.8f, 1.6f], [new(0, HIP_HEIGHT, 0), new(0, HIP_HEIGHT - 0.02f, 0), new(0, HIP_HEIGHT, 0)]),
        Rotation(ARM_L, [0, 0.8f, 1.6f], [new(4, 0, -6), new(-4, 0, -6), new(4, 0, -6)]),
        Rotation(ARM_R, [0, 0.8f, 1.6f], [new(-4, 0, 6), new(4, 0, 6), new(-4, 0, 6)]));

    /// <summary>
    /// The legs swing against each other and each arm against the leg on its side. The hips rise by
    /// 0.04 at 0.15 and 0.45 seconds, halfway between the leg keys, when the legs pass each other.
    /// </summary>
    private static ModelClipData Run() => Clip("Run", 0.6f, true,
        Rotation(LEG_L, [0, 0.3f, 0.6f], [new(-35, 0, 0), new(35, 0, 0), new(-35, 0, 0)]),
        Rotation(LEG_R, [0, 0.3f, 0.6f], [new(35, 0, 0), new(-35, 0, 0), new(35, 0, 0)]),
        Rotation(ARM_L, [0, 0.3f, 0.6f], [new(30, 0, -5), new(-30, 0, -5), new(30, 0, -5)]),
        Rotation(ARM_R, [0, 0.3f, 0.6f], [new(-30, 0, 5), new(30, 0, 5), new(-30, 0, 5)]),
        Rotation(TORSO, [0, 0.6f], [new(10, 0, 0), new(10, 0, 0)]),
        Position(HIPS, [0, 0.15f, 0.3f, 0.45f, 0.6f],
            [new(0, HIP_HEIGHT, 0), new(0, HIP_HEIGHT + 0.04f, 0), new(0, HIP_HEIGHT, 0), new(0, HIP_HEIGHT + 0.04f, 0), new(0, HIP_HEIGHT, 0)]));

    /// <summary>
    /// A negative pitch moves a hanging arm forward and up: the right arm is raised to -160 degrees
    /// by 0.25 seconds, strikes down to 30 by 0.42 and returns. The torso turns with it, and the
    /// legs hold a stance of 15 degrees each way.
    /// </summary>
    private static ModelClipData Attack() => Clip("Attack", 0.7f, false,
        Rotation(ARM_R, [0, 0.25f, 0.42f, 0.7f], [new(0, 0, 5), new(-160, 0, 5), new(30, 0, 5), new(0, 0, 5)]),
        Rotation(TORSO, [0, 0.25f, 0.42f, 0.7f], [new(0, 0, 0), new(0, -20, 0), new(0, 25, 0), new(0, 0, 0)]),
        Rotation(LEG_L, [0, 0.7f], [new(-15, 0, 0), new(-15, 0, 0)]),
        Rotation(LEG_R, [0, 0.7f], [new(15, 0, 0), new(15, 0, 0)]));

    private static ModelClipData Victory() => Clip("Victory", 1.2f, true,
        Rotation(ARM_L, [0, 0.3f, 0.6f, 1.2f], [new(-170, 0, -10), new(-150, 0, -20), new(-170, 0, -10), new(-170, 0, -10)]),
        Rotation(ARM_R, [0, 0.3f, 0.6f, 1.2f], [new(-170, 0, 10), new(-150, 0, 20), new(-170, 0, 10), new(-170, 0, 10)]),
        Position(BODY, [0, 0.3f, 0.6f, 1.2f], [Vector3.Zero, new(0, 0.18f, 0), Vector3.Zero, Vector3.Zero]));

    /// <summary>
    /// A pitch of -90 degrees about the feet lays the figure on its back, since it faces +Z. The
    /// lift of 0.15 keeps the lying body out of the ground: the chest reaches 0.14 behind its axis
    /// at bulk 1. The equal keys at 0.7 and 1 second hold the pose.
    /// </summary>
    private static ModelClipData Die() => Clip("Die", 1f, false,
        Rotation(BODY, [0, 0.7f, 1f], [Vector3.Zero, new(-90, 0, 0), new(-90, 0, 0)]),
        Position(BODY, [0, 0.7f, 1f], [Vector3.Zero, new(0, 0.15f, 0), new(0, 0.15f, 0)]),
        Rotation(ARM_L, [0, 0.7f], [Vector3.Zero, new(-60, 0, -40)]),
        Rotation(ARM_R, [0, 0.7f], [Vector3.Zero, new(-60, 0, 40)]));

    /// <summary>
    /// The last keys are the first keys of SkillLoop, so the loop can follow without a jump; change
    /// both together.
    /// </summary>
    private static ModelClipData SkillStart() => Clip("SkillStart", 0.5f, false,
        Rotation(ARM_L, [0, 0.5f], [new(0, 0, -5), new(-100, 0, -10)]),
        Rotation(ARM_R, [0, 0.5f], [new(0, 0, 5), new(-100, 0, 10)]),
        Rotation(TORSO, [0, 0.5f], [Vector3.Zero, new(-10, 0, 0)]));

    private static ModelClipData SkillLoop() => Clip("SkillLoop", 0.8f, true,
        Rotation(ARM_L, [0, 0.4f, 0.8f], [new(-100, 0, -10), new(-85, 0, -18), new(-100, 0, -10)]),
        Rotation(ARM_R, [0, 0.4f, 0.8f], [new(-100, 0, 10), new(-85, 0, 18), new(-100, 0, 10)]),
        Rotation(TORSO, [0, 0.8f], [new(-10, 0, 0), new(-10, 0, 0)]),
        Position(BODY, [0, 0.4f, 0.8f], [Vector3.Zero, new(0, 0.05f, 0), Vector3.Zero]));

    /// <summary>Every clip keys every animated part (at rest where it does not move it), so no clip inherits another's pose.</summary>
    private static ModelClipData Clip(string name, float length, bool loop, params ModelTrackData[] tracks)
    {
        // The rest list must name each path and property that any clip animates; a newly animated
        // part needs a row here. The hips rest at HIP_HEIGHT, because a position track holds the
        // whole local position and zero would sink the body.
        var clip = new ModelClipData { Name = name, Length = length, Loop = loop, Tracks = [.. tracks] };
        (string Path, string Property, Vector3 Value)[] rest =
        [
            (BODY, "Position", Vector3.Zero), (BODY, "Rotation", Vector3.Zero), (HIPS, "Position", new Vector3(0, HIP_HEIGHT, 0)),
            (TORSO, "Rotation", Vector3.Zero), (ARM_L, "Rotation", Vector3.Zero), (ARM_R, "Rotation", Vector3.Zero),
            (LEG_L, "Rotation", Vector3.Zero), (LEG_R, "Rotation", Vector3.Zero),
        ];
        foreach (var (path, property, value) in rest)
        {
            // SkillStart, for example, brings three tracks and gets the other five from this loop.
            // Two equal keys at 0 and at the clip's end hold the part still.
            if (!clip.Tracks.Exists(t => t.Path == path && t.Property == property))
            {
                clip.Tracks.Add(property == "Position" ? Position(path, [0, length], [value, value]) : Rotation(path, [0, length], [value, value]));
            }
        }
        return clip;
    }

    /// <summary>
    /// Stores three numbers per key, so times and values must have the same count. Round also adds
    /// 0f, which turns a negative zero into plain 0 in the file.
    /// </summary>
    private static ModelTrackData Position(string path, float[] times, Vector3[] values) =>
        new() { Path = path, Property = "Position", Times = times, Values = Round(values.SelectMany(v => new[] { v.X, v.Y, v.Z })) };

    /// <summary>Keys given as Euler degrees (x pitch, y yaw, z roll), stored as quaternions.</summary>
    private static ModelTrackData Rotation(string path, float[] times, Vector3[] degrees) =>
        new() { Path = path, Property = "Rotation", Times = times, Values = Round(degrees.SelectMany(d => Quat(d))) };

    private static float[] Quat(Vector3 degrees)
    {
        // The library takes yaw, pitch, roll, hence the order y, x, z. Degrees of (-90, 0, 0) give
        // about [-0.7071, 0, 0, 0.7071], four numbers per key.
        var q = Quaternion.CreateFromYawPitchRoll(degrees.Y * Mathf.Deg2Rad, degrees.X * Mathf.Deg2Rad, degrees.Z * Mathf.Deg2Rad);
        return [q.X, q.Y, q.Z, q.W];
    }

    /// <summary>
    /// Returns the new node's index for its children to use as parent, so a parent is always added
    /// before them. The position is relative to the parent, and a null mesh is stored as -1.
    /// </summary>
    private static int Node(ModelFile file, string name, int parent, Vector3 position, int? mesh)
    {
        file.Nodes.Add(new ModelNodeData { Name = name, Parent = parent, Position = Round([position.X, position.Y, position.Z]), Mesh = mesh ?? -1 });
        return file.Nodes.Count - 1;
    }

    /// <summary>
    /// Adds a mesh and returns its index for Node. The center is relative to the node's joint,
    /// which lets a limb hang from its pivot. The color is repeated for each vertex, four numbers
    /// each.
    /// </summary>
    private static int Box(ModelFile file, string name, Vector3 size, Vector3 center, Color color)
    {
        var box = MeshShapes.Box(size, center, name);
        file.Meshes.Add(new ModelMeshData
        {
            Name = name,
            Positions = Round(box.Vertices.SelectMany(v => new[] { v.X, v.Y, v.Z })),
            Normals = Round(box.Normals.SelectMany(n => new[] { n.X, n.Y, n.Z })),
            Colors = Round(Enumerable.Repeat(new[] { color.R, color.G, color.B, color.A }, box.VertexCount).SelectMany(c => c)),
            Indices = box.Indices,
        });
        return file.Meshes.Count - 1;
    }

    /// <summary>Four decimals keep the files small and the output the same on every run.</summary>
    private static float[] Round(IEnumerable<float> values) => values.Select(v => MathF.Round(v, 4) + 0f).ToArray();
}
