using System.Numerics;
using Raylib_cs;
using Color = Engine.Core.Mathematics.Color;
using Material = Engine.Core.Graphics.Material;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib.Graphics;

/// <summary>
/// One compiled shader and the material properties it reads, with the value each takes when the material does not
/// set it. <see cref="Apply"/> feeds a material's values to the bound program before each draw.
/// </summary>
internal sealed unsafe class ShaderProgram
{
    private const int UNIFORM_FLOAT = 0;
    private const int UNIFORM_VEC3 = 2;
    private const int UNIFORM_VEC4 = 3;

    private readonly FloatUniform[] _floats;
    private readonly ColorUniform[] _colors;
    private readonly int _mvp;
    private readonly int _normalMatrix;
    private readonly int _lightDirection;
    private readonly int _rectOrigin;
    private readonly int _mainTexture = Material.PropertyToId("_MainTex");

    public ShaderProgram(string name, Shader shader, bool cullBackFaces, (string Name, float Default)[] floats, (string Name, Color Default)[] colors)
    {
        Name = name;
        Shader = shader;
        CullBackFaces = cullBackFaces;
        _floats = Array.ConvertAll(floats, f => new FloatUniform(Material.PropertyToId(f.Name), Rl.GetShaderLocation(shader, f.Name), f.Default));
        _colors = Array.ConvertAll(colors, c => new ColorUniform(Material.PropertyToId(c.Name), Rl.GetShaderLocation(shader, c.Name), c.Default));
        _mvp = Rl.GetShaderLocation(shader, "mvp");
        _normalMatrix = Rl.GetShaderLocation(shader, "matNormal");
        _lightDirection = Rl.GetShaderLocation(shader, "_LightDirection");
        _rectOrigin = Rl.GetShaderLocation(shader, "_RectOrigin");
    }

    public string Name { get; }

    public Shader Shader { get; }

    public uint Id => Shader.Id;

    /// <summary>Closed meshes: faces turned away from the camera are skipped.</summary>
    public bool CullBackFaces { get; }

    /// <summary>True when the program measures in the graphic's rectangle, so each graphic needs its own values.</summary>
    public bool UsesRect => _rectOrigin >= 0;

    /// <summary>Sets the material's values (or the defaults) on the program, which must be enabled.</summary>
    public void Apply(Material? material)
    {
        foreach (var f in _floats)
        {
            if (f.Location >= 0)
            {
                var value = material != null && material.HasProperty(f.Id) ? material.GetFloat(f.Id) : f.Default;
                Rlgl.SetUniform(f.Location, &value, UNIFORM_FLOAT, 1);
            }
        }
        foreach (var c in _colors)
        {
            if (c.Location >= 0)
            {
                var color = material != null && material.HasProperty(c.Id) ? material.GetColor(c.Id) : c.Default;
                var value = new Vector4(color.R, color.G, color.B, color.A);
                Rlgl.SetUniform(c.Location, &value, UNIFORM_VEC4, 1);
            }
        }
    }

    /// <summary>The material's main texture, or null for plain white.</summary>
    public Engine.Core.Graphics.Texture2D? MainTexture(Material? material) => material?.GetTexture(_mainTexture);

    public void SetRect(Vector4 rect)
    {
        if (_rectOrigin >= 0)
        {
            Rlgl.SetUniform(_rectOrigin, &rect, UNIFORM_VEC4, 1);
        }
    }

    /// <summary>Sets the transform uniforms from row-vector matrices (GLSL wants them transposed).</summary>
    public void SetTransforms(in Matrix4x4 modelViewProjection, in Matrix4x4 modelView, Vector3 lightDirection)
    {
        if (_mvp >= 0)
        {
            Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(modelViewProjection));
        }
        if (_normalMatrix >= 0)
        {
            var linear = modelView with { M41 = 0, M42 = 0, M43 = 0 };
            var normal = Matrix4x4.Invert(linear, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            Rlgl.SetUniformMatrix(_normalMatrix, Matrix4x4.Transpose(normal));
        }
        if (_lightDirection >= 0)
        {
            Rlgl.SetUniform(_lightDirection, &lightDirection, UNIFORM_VEC3, 1);
        }
    }

    private readonly record struct FloatUniform(int Id, int Location, float Default);

    private readonly record struct ColorUniform(int Id, int Location, Color Default);
}
