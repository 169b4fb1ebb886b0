namespace Engine.Scene.Models;

/// <summary>
/// The model format on disk ("*.model.json"): meshes, a node hierarchy (each node at most one mesh) and named clips
/// of keyframed node tracks. Vectors are flat float arrays; rotations are quaternions (x, y, z, w).
/// </summary>
public sealed class ModelFile
{
    public string Name { get; set; } = "";

    public List<ModelMeshData> Meshes { get; set; } = [];

    /// <summary>Parents come before their children; the first node's parent is -1.</summary>
    public List<ModelNodeData> Nodes { get; set; } = [];

    public List<ModelClipData> Clips { get; set; } = [];
}

public sealed class ModelMeshData
{
    public string Name { get; set; } = "";

    /// <summary>x, y, z per vertex.</summary>
    public float[] Positions { get; set; } = [];

    /// <summary>x, y, z per vertex, or empty to compute them.</summary>
    public float[] Normals { get; set; } = [];

    /// <summary>r, g, b, a per vertex, or empty for white.</summary>
    public float[] Colors { get; set; } = [];

    public int[] Indices { get; set; } = [];
}

public sealed class ModelNodeData
{
    public string Name { get; set; } = "";

    public int Parent { get; set; } = -1;

    public float[] Position { get; set; } = [0, 0, 0];

    public float[] Rotation { get; set; } = [0, 0, 0, 1];

    public float[] Scale { get; set; } = [1, 1, 1];

    /// <summary>Index into the meshes, or -1 for none.</summary>
    public int Mesh { get; set; } = -1;
}

public sealed class ModelClipData
{
    public string Name { get; set; } = "";

    public float Length { get; set; }

    public bool Loop { get; set; }

    public List<ModelTrackData> Tracks { get; set; } = [];
}

public sealed class ModelTrackData
{
    /// <summary>"/"-separated node names below the model's root object.</summary>
    public string Path { get; set; } = "";

    /// <summary>"Position", "Rotation" or "Scale".</summary>
    public string Property { get; set; } = "";

    public float[] Times { get; set; } = [];

    /// <summary>3 (position, scale) or 4 (rotation) floats per time.</summary>
    public float[] Values { get; set; } = [];
}
