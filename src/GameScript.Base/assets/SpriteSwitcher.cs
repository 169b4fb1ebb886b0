using Engine.Core.Graphics;
using Engine.Core.Scene;
using Engine.UI.Graphics;

namespace Game.BaseSystem;

/// <summary>Picks one of a fixed set of sprites, set in the scene, by id.</summary>
public class SpriteSwitcher : Component
{
    public SpriteNamePair[]? sprites;

    private Image? _image;
    private Dictionary<int, Sprite?>? _spritesById;
    private bool _inited;

    /// <summary>The id last switched to; 0 until a switch succeeds.</summary>
    public int CurrentSpriteId { get; set; }

    /// <summary>Finds the image and builds the id map (a repeated id keeps the last pair); runs once.</summary>
    public void Init()
    {
        if (_inited)
        {
            return;
        }
        _inited = true;
        _image = GetComponent<Image>();
        if (sprites is { Length: > 0 })
        {
            _spritesById = [];
            foreach (var pair in sprites)
            {
                if (pair != null)
                {
                    _spritesById[pair.id] = pair.sprite;
                }
            }
        }
    }

    /// <summary>Shows the sprite of <paramref name="id"/>; an id without an entry changes nothing.</summary>
    public void SetSprite(int id, bool isNativeSize = false)
    {
        Init();
        if (_spritesById == null || !_spritesById.TryGetValue(id, out var sprite))
        {
            return;
        }
        CurrentSpriteId = id;
        if (_image is { IsDestroyed: false } image)
        {
            image.Sprite = sprite;
            if (isNativeSize)
            {
                image.SetNativeSize();
            }
        }
    }

    public int SpriteCount() => sprites?.Length ?? 0;

    protected override void OnAwake() => Init();
}
