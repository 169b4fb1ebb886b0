using System.Reflection;

namespace Engine.Raylib.Graphics;

/// <summary>The GLSL sources embedded in this assembly ("mesh.vert", "model.frag", ...), for the renderer and for baselines.</summary>
public static class ShaderSources
{
    public static string Read(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Engine.Raylib.Shaders." + file)
            ?? throw new InvalidOperationException($"Shader source {file} is not embedded.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
