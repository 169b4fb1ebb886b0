using Engine.Core;
using Raylib_cs;
using Color = Engine.Core.Color;
using Material = Engine.Core.Material;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The GLSL programs behind the material shader names (sources embedded in this assembly), compiled when the
/// window opens. A material naming an unknown shader draws with the model shader (3D) or the plain UI shader,
/// with one warning per name.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly Dictionary<string, ShaderProgram> _programs = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public ShaderLibrary()
    {
        var white = Color.White;
        Add(ShaderNames.MODEL, "mesh.vert", "model.frag", true,
            [("_SplashColorRatio", 0f), ("_DissolveRate", 0f), ("_Transparent", 0f)],
            [("_BaseColor", white), ("_ChangeColor", new Color(0, 0, 0, 1))]);
        Add(ShaderNames.UNLIT, "mesh.vert", "unlit.frag", false, [], [("_BaseColor", white)]);
        Add(ShaderNames.UI_GRAY, "ui.vert", "ui_gray.frag", false, [], []);
        Add(ShaderNames.UI_SPLASH_COLOR, "ui.vert", "ui_splash.frag", false, [("_UISplashColorRatio", 0f)], []);
        Add(ShaderNames.UI_HP_SEGMENT, "ui.vert", "ui_hpsegment.frag", false,
            [("HpSegmentWidth", 6f), ("GapWidth", 0f), ("_UISplashColorRatio", 0f)], []);
        Model = _programs[ShaderNames.MODEL];
    }

    public ShaderProgram Model { get; }

    /// <summary>The program for a mesh's material; the model shader for the default or an unknown name.</summary>
    public ShaderProgram ForMesh(Material? material)
    {
        if (material == null || material.Shader == ShaderNames.DEFAULT)
        {
            return Model;
        }
        return _programs.TryGetValue(material.Shader, out var program) && !program.Name.StartsWith("UI/", StringComparison.Ordinal)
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
        return _programs.TryGetValue(material.Shader, out var program) && program.Name.StartsWith("UI/", StringComparison.Ordinal)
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

    private void Add(string name, string vertex, string fragment, bool cull, (string, float)[] floats, (string, Color)[] colors)
    {
        var shader = Rl.LoadShaderFromMemory(ShaderSources.Read(vertex), ShaderSources.Read(fragment));
        if (!Rl.IsShaderValid(shader))
        {
            throw new InvalidOperationException($"Shader '{name}' ({vertex} + {fragment}) did not compile; see the GL log above.");
        }
        _programs[name] = new ShaderProgram(name, shader, cull, floats, colors);
    }
}
