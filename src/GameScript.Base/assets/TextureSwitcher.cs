using Engine.Core.Graphics;
using Engine.Core.Scene;

namespace Game.BaseSystem;

/// <summary>A fixed set of textures, set in the scene, looked up by id.</summary>
public class TextureSwitcher : Component
{
    public TextureNamePair[]? texs;

    private Dictionary<int, Texture2D?>? _texsById;
    private bool _inited;

    /// <summary>Builds the id map (a repeated id keeps the last pair); runs once.</summary>
    public void Init()
    {
        if (_inited)
        {
            return;
        }
        _inited = true;
        if (texs is { Length: > 0 })
        {
            _texsById = [];
            foreach (var pair in texs)
            {
                if (pair != null)
                {
                    _texsById[pair.id] = pair.tex;
                }
            }
        }
    }

    /// <summary>The texture of <paramref name="id"/>, or none.</summary>
    public Texture2D? GetTextureByID(int id)
    {
        Init();
        return _texsById?.GetValueOrDefault(id);
    }

    protected override void OnAwake() => Init();
}
