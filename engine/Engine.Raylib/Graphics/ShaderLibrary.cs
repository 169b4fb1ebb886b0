using Engine.Core.Diagnostics;
using Engine.Core.Graphics;
using Color = Engine.Core.Mathematics.Color;
using Material = Engine.Core.Graphics.Material;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib.Graphics;

/// <summary>
/// The GLSL programs behind the material shader names (sources embedded in this assembly), compiled all at once by
/// <see cref="CompileAll"/> once the first frame is out (it draws with the plain UI shader), or each at its first
/// use if that comes sooner. A material naming an unknown shader draws with the model shader (3D) or the plain UI
/// shader, with one warning per name.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private static readonly Dictionary<string, ProgramSource> _sources = new(StringComparer.Ordinal)
    {
        [ShaderNames.MODEL] = new("mesh.vert", "model.frag", true,
            [("_SplashColorRatio", 0f), ("_DissolveRate", 0f), ("_Transparent", 0f)],
            [("_BaseColor", Color.White), ("_ChangeColor", new Color(0, 0, 0, 1))]),
        [ShaderNames.UNLIT] = new("mesh.vert", "unlit.frag", false, [], [("_BaseColor", Color.White)]),
        [ShaderNames.UI_GRAY] = new("ui.vert", "ui_gray.frag", false, [], []),
        [ShaderNames.UI_SPLASH_COLOR] = new("ui.vert", "ui_splash.frag", false, [("_UISplashColorRatio", 0f)], []),
        [ShaderNames.UI_HP_SEGMENT] = new("ui.vert", "ui_hpsegment.frag", false,
            [("HpSegmentWidth", 6f), ("GapWidth", 0f), ("_UISplashColorRatio", 0f)], []),
    };

    private readonly Dictionary<string, ShaderProgram> _programs = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public ShaderProgram Model => Find(ShaderNames.MODEL)!;

    public void CompileAll()
    {
        foreach (var name in _sources.Keys)
        {
            Find(name);
        }
    }

    /// <summary>The program for a mesh's material; the model shader for the default or an unknown name.</summary>
    public ShaderProgram ForMesh(Material? material)
    {
        if (material == null || material.Shader == ShaderNames.DEFAULT)
        {
            return Model;
        }
        return Find(material.Shader) is { } program && !program.Name.StartsWith("UI/", StringComparison.Ordinal)
            ? program
            : Unknown(material.Shader, Model)!;
    }

    /// <summary>The program for a UI material, or null for the plain UI shader.</summary>
    public ShaderProgram? ForUI(Material? material)
    {
        if (material == null || material.Shader == ShaderNames.DEFAULT)
        {
            return null;
        }
        return Find(material.Shader) is { } program && program.Name.StartsWith("UI/", StringComparison.Ordinal)
            ? program
            : Unknown(material.Shader, null);
    }

    public void Dispose()
    {
        foreach (var program in _programs.Values)
        {
            Rl.UnloadShader(program.Shader);
        }
        _programs.Clear();
    }

    private ShaderProgram? Unknown(string name, ShaderProgram? fallback)
    {
        if (_warned.Add(name))
        {
            Log.Warning($"No shader '{name}' here; drawing with the {(fallback == null ? "plain UI" : fallback.Name)} shader.");
        }
        return fallback;
    }

    /// <summary>The compiled program called <paramref name="name"/>, compiling it at its first use; null for a name without sources.</summary>
    private ShaderProgram? Find(string name)
    {
        if (_programs.TryGetValue(name, out var program))
        {
            return program;
        }
        if (!_sources.TryGetValue(name, out var source))
        {
            return null;
        }
        var shader = Rl.LoadShaderFromMemory(ShaderSources.Read(source.Vertex), ShaderSources.Read(source.Fragment));
        if (!Rl.IsShaderValid(shader))
        {
            throw new InvalidOperationException($"Shader '{name}' ({source.Vertex} + {source.Fragment}) did not compile; see the GL log above.");
        }
        program = new ShaderProgram(name, shader, source.Cull, source.Floats, source.Colors);
        _programs[name] = program;
        return program;
    }

    private sealed record ProgramSource(string Vertex, string Fragment, bool Cull, (string, float)[] Floats, (string, Color)[] Colors);
}
