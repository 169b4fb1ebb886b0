using Engine.Core.Graphics;
using Engine.Raylib.Fonts;
using Engine.Raylib.Graphics;
using Color = Engine.Core.Mathematics.Color;
using Rl = Raylib_cs.Raylib;

namespace Benchmarks.Render;

/// <summary>The baseline: the primitives of one built draw list, converted once to plain raylib calls and drawn every frame.</summary>
public sealed class RawRaylibLoop : IDisposable
{
    private readonly RawUIPass _pass;

    public RawRaylibLoop(DrawList list, TextureCache textures, FontLocation? fontLocation)
    {
        _pass = new RawUIPass(textures);
        _pass.Add(list);
        _pass.LoadFont(fontLocation);
    }

    public int PrimitiveCount => _pass.PrimitiveCount(0);

    public void DrawFrame(Color clear)
    {
        Rl.BeginDrawing();
        var (r, g, b, a) = clear.ToBytes();
        Rl.ClearBackground(new Raylib_cs.Color(r, g, b, a));
        _pass.Draw(0);
        Rl.EndDrawing();
    }

    public void Dispose() => _pass.Dispose();
}
