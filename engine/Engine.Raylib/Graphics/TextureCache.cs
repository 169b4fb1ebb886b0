using Raylib_cs;
using EngineTexture = Engine.Core.Graphics.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib.Graphics;

/// <summary>
/// GPU copies of engine textures: uploaded on first draw, re-uploaded when the texture's version
/// changes, freed when the texture is destroyed or the cache is disposed.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly HashSet<Uploaded> _uploaded = [];

    public TextureCache() => EngineTexture.Destroyed += OnTextureDestroyed;

    /// <summary>Engine textures that have a GPU copy now.</summary>
    public int Count => _uploaded.Count;

    /// <summary>Whether <paramref name="texture"/> has a GPU copy in this cache.</summary>
    public bool Holds(EngineTexture texture) => texture.BackendHandle is Uploaded up && up.Owner == this && _uploaded.Contains(up);

    /// <summary>The GL texture id for <paramref name="texture"/>, uploading or refreshing it as needed.</summary>
    public uint GetId(EngineTexture texture)
    {
        if (texture.IsDestroyed)
        {
            return Rlgl.GetTextureIdDefault();
        }
        if (texture.BackendHandle is Uploaded up && up.Owner == this)
        {
            if (up.Version != texture.Version)
            {
                fixed (byte* pixels = texture.Pixels)
                {
                    Rl.UpdateTexture(up.Gpu, pixels);
                }
                up.Version = texture.Version;
            }
            return up.Gpu.Id;
        }
        GpuTexture gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            gpu = new GpuTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        Rl.SetTextureFilter(gpu, TextureFilter.Bilinear);
        // Repeat wrapping would bleed the opposite edge into scaled sprites.
        Rl.SetTextureWrap(gpu, TextureWrap.Clamp);
        var entry = new Uploaded(this, gpu, texture.Version);
        _uploaded.Add(entry);
        texture.BackendHandle = entry;
        return gpu.Id;
    }

    public void Dispose()
    {
        EngineTexture.Destroyed -= OnTextureDestroyed;
        foreach (var up in _uploaded)
        {
            Rl.UnloadTexture(up.Gpu);
        }
        _uploaded.Clear();
    }

    private void OnTextureDestroyed(EngineTexture texture)
    {
        if (texture.BackendHandle is Uploaded up && up.Owner == this && _uploaded.Remove(up))
        {
            Rl.UnloadTexture(up.Gpu);
        }
    }

    private sealed class Uploaded(TextureCache owner, GpuTexture gpu, int version)
    {
        public TextureCache Owner { get; } = owner;

        public GpuTexture Gpu { get; } = gpu;

        public int Version { get; set; } = version;
    }
}
