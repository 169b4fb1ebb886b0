/*
 * Turns model JSON into meshes and animation clips, then stamps out scene objects or one merged
 * mesh from them. Parse is the only way in and checks node order, mesh indices and array lengths,
 * so Instantiate and CombinedMesh index without checking again. Both walk the nodes in one forward
 * pass, relying on each parent standing before its children. Instances share the meshes held here,
 * so Destroy affects them all.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Animation;
using Engine.Scene.Rendering;

namespace Engine.Scene.Models;

/// <summary>
/// A loaded model: its meshes and clips, built once and shared by every instance. <see cref="Instantiate"/> makes
/// a scene object per node, with an animation player holding the clips on the root and every mesh drawn with one
/// material, so helpers that work on "the renderers sharing the model's material" find them all.
/// </summary>
public sealed class ModelAsset
{
    /// <summary>
    /// Names match in any letter case. The format nests six levels at its deepest (file, clips,
    /// clip, tracks, track, values); input nested beyond 16 raises a JsonException, which Parse
    /// converts.
    /// </summary>
    private static readonly JsonSerializerOptions _json = new() { PropertyNameCaseInsensitive = true, MaxDepth = 16 };

    /// <summary>
    /// Kept after parsing because its nodes are read again on every Instantiate and CombinedMesh.
    /// </summary>
    private readonly ModelFile _file;
    private readonly Mesh[] _meshes;

    private ModelAsset(ModelFile file, Mesh[] meshes, List<AnimationClip> clips)
    {
        _file = file;
        _meshes = meshes;
        Clips = clips;
    }

    public string Name => _file.Name;

    public IReadOnlyList<Mesh> Meshes => _meshes;

    public IReadOnlyList<AnimationClip> Clips { get; }

    /// <summary>Reads a model file; <see cref="InvalidDataException"/> names what is wrong with it.</summary>
    public static ModelAsset Parse(string json, string location)
    {
        ModelFile? file;
        try
        {
            file = JsonSerializer.Deserialize<ModelFile>(json, _json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Model '{location}' is not valid JSON: {e.Message}", e);
        }
        // The JSON literal null deserializes to a null file. At least one node is required because
        // node 0 becomes the root of every instance.
        if (file == null || file.Nodes.Count == 0)
        {
            throw new InvalidDataException($"Model '{location}' has no nodes.");
        }
        var meshes = new Mesh[file.Meshes.Count];
        for (var i = 0; i < meshes.Length; i++)
        {
            meshes[i] = BuildMesh(file.Meshes[i], location);
        }
        for (var i = 0; i < file.Nodes.Count; i++)
        {
            var node = file.Nodes[i];
            // A parent must have a lower index than its node, and only node 0 may, and must, have
            // a negative one, which gives a single root and rules out cycles. Node 2, for example,
            // may hang under 0 or 1 but not under 2, 3 or -1. A negative mesh index passes and
            // means the node draws nothing.
            if (node.Parent >= i || (i > 0 && node.Parent < 0) || node.Mesh >= meshes.Length
                || node.Position.Length != 3 || node.Rotation.Length != 4 || node.Scale.Length != 3)
            {
                throw new InvalidDataException($"Model '{location}': node {i} '{node.Name}' has a bad parent, mesh or transform.");
            }
        }
        var clips = new List<AnimationClip>(file.Clips.Count);
        foreach (var clip in file.Clips)
        {
            clips.Add(BuildClip(clip, location));
        }
        return new ModelAsset(file, meshes, clips);
    }

    /// <summary>A new instance under <paramref name="parent"/>, every mesh drawn with <paramref name="material"/>.</summary>
    public SceneObject Instantiate(Material material, Transform? parent = null)
    {
        var objects = new SceneObject[_file.Nodes.Count];
        for (var i = 0; i < objects.Length; i++)
        {
            var node = _file.Nodes[i];
            var obj = new SceneObject(node.Name);
            if (i == 0)
            {
                obj.SetActive(false);
            }
            // The parent's object already exists because Parse accepts only lower parent indices.
            // Node 0 goes under the caller's parent, or under none when that is null.
            obj.Transform.SetParent(i == 0 ? parent : objects[node.Parent].Transform, worldPositionStays: false);
            obj.Transform.LocalPosition = new Vector3(node.Position[0], node.Position[1], node.Position[2]);
            // Normalized because Parse checks only that there are four numbers, not that they form
            // a unit quaternion.
            obj.Transform.LocalRotation = Quaternion.Normalize(new Quaternion(node.Rotation[0], node.Rotation[1], node.Rotation[2], node.Rotation[3]));
            obj.Transform.LocalScale = new Vector3(node.Scale[0], node.Scale[1], node.Scale[2]);
            if (node.Mesh >= 0)
            {
                var renderer = obj.AddComponent<MeshRenderer>();
                renderer.Mesh = _meshes[node.Mesh];
                // Assigned as the shared material, so renderers keep the same object until one
                // asks for its own copy.
                renderer.SharedMaterial = material;
            }
            objects[i] = obj;
        }
        var root = objects[0];
        // The player gets its own collection, but the clip objects in it are the same for every
        // instance.
        root.AddComponent<AnimationPlayer>().Clips = [.. Clips];
        // Built inactive so the whole hierarchy wakes at once, with every mesh in place.
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// All meshes in the nodes' authored pose merged into one, turned by <paramref name="rotation"/> and centred on the
    /// origin (for a model shown as one mesh, such as inside a UI rectangle). A new mesh each call.
    /// </summary>
    public Mesh CombinedMesh(Quaternion rotation)
    {
        // World matrix per node, filled in node order so that a parent's entry is ready when its
        // child needs it.
        var worlds = new Matrix4x4[_file.Nodes.Count];
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        for (var i = 0; i < worlds.Length; i++)
        {
            var node = _file.Nodes[i];
            // System.Numerics transforms row vectors, so the leftmost factor applies first: scale,
            // then rotation, then translation. Swapping the factors would scale or turn the offset
            // too.
            var local = Matrix4x4.CreateScale(node.Scale[0], node.Scale[1], node.Scale[2])
                * Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(new Quaternion(node.Rotation[0], node.Rotation[1], node.Rotation[2], node.Rotation[3])))
                * Matrix4x4.CreateTranslation(node.Position[0], node.Position[1], node.Position[2]);
            // The extra rotation is applied after the root's own transform, turning the whole
            // model about the origin; children inherit it through their parent's matrix.
            worlds[i] = i == 0 ? local * Matrix4x4.CreateFromQuaternion(rotation) : local * worlds[node.Parent];
            if (node.Mesh < 0)
            {
                continue;
            }
            var mesh = _meshes[node.Mesh];
            // Indices are local to each mesh, so they are shifted by the vertices already merged.
            // If the first mesh has 24 vertices, index 0 of the second becomes 24.
            var first = vertices.Count;
            for (var v = 0; v < mesh.VertexCount; v++)
            {
                vertices.Add(Vector3.Transform(mesh.Vertices[v], worlds[i]));
                // Scale in the matrix changes a normal's length, so it is made unit length again.
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], worlds[i])));
                // A mesh without colours is filled with white, keeping the merged colour list as
                // long as the vertex list.
                colors.Add(mesh.Colors.Length > v ? mesh.Colors[v] : Color.White);
            }
            for (var k = 0; k < mesh.IndexCount; k++)
            {
                indices.Add(first + mesh.Indices[k]);
            }
        }
        var combined = new Mesh(Name);
        combined.Set([.. vertices], [.. indices], [.. normals], null, [.. colors]);
        // The middle of the bounds, not the average vertex: bounds from 0 to 4 on x give 2, and
        // the mesh then spans -2 to 2.
        var centre = combined.Bounds.Center;
        var centred = new Vector3[combined.VertexCount];
        for (var v = 0; v < centred.Length; v++)
        {
            centred[v] = combined.Vertices[v] - centre;
        }
        combined.SetVertices(centred);
        combined.RecalculateBounds();
        return combined;
    }

    /// <summary>Frees the meshes on the GPU; instances stop drawing.</summary>
    public void Destroy()
    {
        // MeshRenderer skips destroyed meshes, which is why instances can outlive this call.
        // Meshes returned by CombinedMesh are not tracked here and stay with their caller.
        foreach (var mesh in _meshes)
        {
            mesh.Destroy();
        }
    }

    /// <summary>
    /// Unpacks the flat arrays into vectors and colours. Positions set the vertex count: 12 floats
    /// make 4 vertices, so normals must hold 0 or 12 floats and colours 0 or 16.
    /// </summary>
    private static Mesh BuildMesh(ModelMeshData data, string location)
    {
        var count = data.Positions.Length / 3;
        if (data.Positions.Length % 3 != 0 || (data.Normals.Length != 0 && data.Normals.Length != count * 3)
            || (data.Colors.Length != 0 && data.Colors.Length != count * 4))
        {
            throw new InvalidDataException($"Model '{location}': mesh '{data.Name}' has arrays of mismatched lengths.");
        }
        var vertices = new Vector3[count];
        // An empty array becomes null rather than a zero-filled one, so Mesh.Set can tell absent
        // data from real values.
        var normals = data.Normals.Length == 0 ? null : new Vector3[count];
        var colors = data.Colors.Length == 0 ? null : new Color[count];
        for (var i = 0; i < count; i++)
        {
            vertices[i] = new Vector3(data.Positions[i * 3], data.Positions[i * 3 + 1], data.Positions[i * 3 + 2]);
            if (normals != null)
            {
                normals[i] = new Vector3(data.Normals[i * 3], data.Normals[i * 3 + 1], data.Normals[i * 3 + 2]);
            }
            if (colors != null)
            {
                colors[i] = new Color(data.Colors[i * 4], data.Colors[i * 4 + 1], data.Colors[i * 4 + 2], data.Colors[i * 4 + 3]);
            }
        }
        var mesh = new Mesh(data.Name);
        try
        {
            mesh.Set(vertices, data.Indices, normals, null, colors);
        }
        catch (ArgumentException e)
        {
            // Whatever Mesh.Set rejects surfaces as the same exception type as the other format
            // errors, with the model's location added.
            throw new InvalidDataException($"Model '{location}': {e.Message}", e);
        }
        return mesh;
    }

    /// <summary>
    /// Converts each track's flat values into keyframes, taking the floats per key from the
    /// animated property. Property names are matched exactly, including case.
    /// </summary>
    private static AnimationClip BuildClip(ModelClipData data, string location)
    {
        var clip = new AnimationClip { Name = data.Name, Length = data.Length, Loop = data.Loop };
        foreach (var track in data.Tracks)
        {
            var (property, width) = track.Property switch
            {
                "Position" => (AnimationProperty.Position, 3),
                "Rotation" => (AnimationProperty.Rotation, 4),
                "Scale" => (AnimationProperty.Scale, 3),
                _ => throw new InvalidDataException($"Model '{location}': clip '{data.Name}' animates unknown property '{track.Property}'."),
            };
            // Three rotation keys need 12 values, three position keys 9. The slicing below relies
            // on this exact match.
            if (track.Values.Length != track.Times.Length * width)
            {
                throw new InvalidDataException($"Model '{location}': clip '{data.Name}' track '{track.Path}' needs {width} values per key.");
            }
            var keys = new List<Keyframe>(track.Times.Length);
            for (var k = 0; k < track.Times.Length; k++)
            {
                var v = track.Values.AsSpan(k * width, width);
                // All properties share a four-component key; position and scale leave the last
                // component 0. Rotation key 2 reads values 8 to 11. Keys keep the file's order.
                keys.Add(new Keyframe(track.Times[k], new Vector4(v[0], v[1], v[2], width == 4 ? v[3] : 0)));
            }
            clip.Tracks.Add(new AnimationTrack { Path = track.Path, Property = property, Keyframes = keys });
        }
        return clip;
    }
}
