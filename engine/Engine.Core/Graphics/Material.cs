using System.Collections.Concurrent;
using System.Numerics;
using Engine.Core.Mathematics;

namespace Engine.Core.Graphics;

/// <summary>
/// A shader name and a bag of shader properties (floats, colours, vectors, textures) by property id.
/// Copying gives an own instance, so values set on it do not reach other users of the original.
/// </summary>
public sealed class Material
{
    /// <summary>Room a copy keeps for properties the original does not set: a copy is made to be written, mid-game.</summary>
    private const int SPARE_PROPERTIES = 4;

    private static readonly ConcurrentDictionary<string, int> _ids = new(StringComparer.Ordinal);
    private static int _nextId;
    private static readonly int _transparentId = PropertyToId("_Transparent");
    private static readonly int _changeColorId = PropertyToId("_ChangeColor");

    private readonly Dictionary<int, float> _floats = [];
    private readonly Dictionary<int, Color> _colors = [];
    private readonly Dictionary<int, Vector4> _vectors = [];
    private readonly Dictionary<int, Texture2D?> _textures = [];

    public Material(string shader = "Default", string? name = null)
    {
        Shader = shader;
        Name = name ?? shader;
    }

    /// <summary>A copy of <paramref name="source"/> with its own property values.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        IsTransparent = source.IsTransparent;
        _floats = Copy(source._floats);
        _colors = Copy(source._colors);
        _vectors = Copy(source._vectors);
        _textures = Copy(source._textures);
    }

    public string Name { get; set; }

    /// <summary>Makes this material a copy of <paramref name="source"/> again, reusing its storage.</summary>
    public void CopyFrom(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        IsTransparent = source.IsTransparent;
        Refill(_floats, source._floats);
        Refill(_colors, source._colors);
        Refill(_vectors, source._vectors);
        Refill(_textures, source._textures);
    }

    public string Shader { get; set; }

    /// <summary>Drawn after the opaque meshes, far to near, blended and without writing depth.</summary>
    public bool IsTransparent { get; set; }

    /// <summary>
    /// Drawn in the transparent pass: marked <see cref="IsTransparent"/>, or made see-through by its values ("_Transparent"
    /// above 0, an alpha of "_ChangeColor" below 1). Drawn with the opaque meshes, such a draw would write depth where
    /// it lets what is behind show, and punch a hole through whatever is drawn after it.
    /// </summary>
    public bool DrawsTransparent =>
        IsTransparent || GetFloat(_transparentId) > 0 || (_colors.TryGetValue(_changeColorId, out var tint) && tint.A < 1);

    /// <summary>Main colour ("_Color").</summary>
    public Color Color
    {
        get => GetColor(PropertyToId("_Color"));
        set => SetColor(PropertyToId("_Color"), value);
    }

    /// <summary>Main texture ("_MainTex").</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(PropertyToId("_MainTex"));
        set => SetTexture(PropertyToId("_MainTex"), value);
    }

    /// <summary>A process-wide id for a property name; the same name always gives the same id.</summary>
    public static int PropertyToId(string name) => _ids.GetOrAdd(name, static _ => Interlocked.Increment(ref _nextId));

    public bool HasProperty(int id) => _floats.ContainsKey(id) || _colors.ContainsKey(id) || _vectors.ContainsKey(id) || _textures.ContainsKey(id);

    public bool HasProperty(string name) => HasProperty(PropertyToId(name));

    public void SetFloat(int id, float value) => _floats[id] = value;

    public void SetFloat(string name, float value) => SetFloat(PropertyToId(name), value);

    public float GetFloat(int id) => _floats.GetValueOrDefault(id);

    public float GetFloat(string name) => GetFloat(PropertyToId(name));

    public void SetInt(string name, int value) => SetFloat(name, value);

    public void SetColor(int id, Color value) => _colors[id] = value;

    public void SetColor(string name, Color value) => SetColor(PropertyToId(name), value);

    /// <summary>The colour of a property; opaque black when it was never set.</summary>
    public Color GetColor(int id) => _colors.TryGetValue(id, out var c) ? c : Color.Black;

    public Color GetColor(string name) => GetColor(PropertyToId(name));

    public void SetVector(int id, Vector4 value) => _vectors[id] = value;

    public void SetVector(string name, Vector4 value) => SetVector(PropertyToId(name), value);

    public Vector4 GetVector(int id) => _vectors.GetValueOrDefault(id);

    public Vector4 GetVector(string name) => GetVector(PropertyToId(name));

    public void SetTexture(int id, Texture2D? value) => _textures[id] = value;

    public void SetTexture(string name, Texture2D? value) => SetTexture(PropertyToId(name), value);

    public Texture2D? GetTexture(int id) => _textures.GetValueOrDefault(id);

    public Texture2D? GetTexture(string name) => GetTexture(PropertyToId(name));

    public override string ToString() => Name;

    private static Dictionary<int, T> Copy<T>(Dictionary<int, T> source)
    {
        var copy = new Dictionary<int, T>(source.Count + SPARE_PROPERTIES);
        foreach (var (id, value) in source)
        {
            copy[id] = value;
        }
        return copy;
    }

    private static void Refill<T>(Dictionary<int, T> target, Dictionary<int, T> source)
    {
        target.Clear();
        foreach (var (id, value) in source)
        {
            target[id] = value;
        }
    }
}
