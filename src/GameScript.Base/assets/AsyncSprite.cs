using System.Collections;
using Engine.Assets;
using Engine.Assets.Decoding;
using Engine.Assets.Handles;
using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.Framework.Coroutines;
using Engine.Framework.Singletons;
using Engine.UI.Graphics;

namespace Game.BaseSystem;

/// <summary>
/// Loads a sprite by name from the resource packages, as a single sprite asset or out of the atlas the atlas
/// index names, shows the placeholder while loading, and keeps loaded sprites in a cache shared by all images.
/// </summary>
public class AsyncSprite : Component
{
    private AssetHandle? _spriteLoadHandle;
    private Image? _image;
    private CoroutineHandle? _loadRoutine;

    /// <summary>Cached sprites (by name) and the handles that keep them loaded.</summary>
    internal static int CachedCount => HostState<SpriteCache>.Existing?.Sprites.Count ?? 0;

    /// <summary>The load this component owns (one the cache refused, or still loading).</summary>
    internal AssetHandle? OwnHandle => _spriteLoadHandle;

    private static SpriteCache Cache => HostState<SpriteCache>.Value;

    /// <summary>Shows the named sprite; an empty name leaves the placeholder (or nothing).</summary>
    public void SetSprite(string targetSpriteName, bool isNativeSize)
    {
        _image ??= GetComponent<Image>();
        var cache = Cache;
        targetSpriteName ??= "";
        if (cache.Sprites.TryGetValue(targetSpriteName, out var cached))
        {
            if (!cached.Texture.IsDestroyed)
            {
                Clear();
                Apply(cached, isNativeSize);
                return;
            }
            // Unloaded under the cache; its handle stays in the set until ClearCache.
            cache.Sprites.Remove(targetSpriteName);
        }
        Clear();
        if (UIHelper.AgentSprite != null && _image is { IsDestroyed: false })
        {
            _image.OverrideSprite = UIHelper.AgentSprite;
        }
        if (targetSpriteName.Length == 0)
        {
            return;
        }
        var atlasName = AtlasInfoGroup.GetAtlasName(targetSpriteName);
        _spriteLoadHandle = atlasName != null
            ? AssetPackageManager.LoadAssetAsync<SpriteAtlas>(atlasName)
            : AssetPackageManager.LoadAssetAsync<Sprite>(targetSpriteName);
        var routine = SingletonHost.StartCoroutine(CoWaitSprite(_spriteLoadHandle, targetSpriteName, isNativeSize, atlasName != null));
        // A load already done ends the routine inside the start call.
        _loadRoutine = routine.IsRunning ? routine : null;
    }

    /// <summary>Releases every cached sprite; images showing one keep it until the asset system unloads it.</summary>
    public static void ClearCache()
    {
        var cache = HostState<SpriteCache>.Existing;
        if (cache == null)
        {
            return;
        }
        foreach (var handle in cache.Handles)
        {
            handle.Release();
        }
        cache.Handles.Clear();
        cache.Sprites.Clear();
    }

    /// <summary>Enters a loaded sprite and the handle that keeps it loaded; false (nothing kept) when either is missing or the name is cached.</summary>
    public static bool CacheHandle(string spriteName, AssetHandle? spriteHandle, Sprite? sprite)
    {
        var cache = Cache;
        if (spriteHandle == null || sprite == null || spriteName == null || cache.Sprites.ContainsKey(spriteName))
        {
            return false;
        }
        cache.Sprites.Add(spriteName, sprite);
        cache.Handles.Add(spriteHandle);
        return true;
    }

    /// <summary>Ends the current load and takes the sprite off the image; a handle the cache does not hold is released.</summary>
    public void Clear()
    {
        if (_loadRoutine != null)
        {
            SingletonHost.StopCoroutine(_loadRoutine);
            _loadRoutine = null;
        }
        if (_image is { IsDestroyed: false })
        {
            _image.OverrideSprite = null;
        }
        if (_spriteLoadHandle != null)
        {
            if (HostState<SpriteCache>.Existing?.Handles.Contains(_spriteLoadHandle) != true)
            {
                _spriteLoadHandle.Release();
            }
            _spriteLoadHandle = null;
        }
    }

    protected override void OnAwake() => _image = GetComponent<Image>();

    protected override void OnDestroy() => Clear();

    private IEnumerator CoWaitSprite(AssetHandle handle, string spriteName, bool isNativeSize, bool fromAtlas)
    {
        yield return handle;
        _loadRoutine = null;
        Sprite? sprite;
        if (fromAtlas)
        {
            var atlas = handle.GetAssetObject<SpriteAtlas>();
            sprite = atlas?.GetSprite(spriteName);
            if (atlas != null && sprite == null && Cache.ReportedMissing.Add((handle.Location, spriteName)))
            {
                // An index out of step with its atlas: said once, not on every image that asks.
                GameLogger.Error($"AsyncSprite: atlas {handle.Location} has no sprite {spriteName}, though the atlas index names it there; the placeholder stays");
            }
        }
        else
        {
            sprite = handle.GetAssetObject<Sprite>();
        }
        if (CacheHandle(spriteName, handle, sprite))
        {
            _spriteLoadHandle = null;
        }
        Apply(sprite, isNativeSize);
    }

    private void Apply(Sprite? sprite, bool isNativeSize)
    {
        if (_image is not { IsDestroyed: false } image || sprite == null)
        {
            return;
        }
        image.OverrideSprite = sprite;
        if (isNativeSize)
        {
            image.SetNativeSize();
        }
    }

    private sealed class SpriteCache
    {
        public readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
        public readonly HashSet<AssetHandle> Handles = new(ReferenceEqualityComparer.Instance);
        public readonly HashSet<(string Atlas, string Sprite)> ReportedMissing = [];
    }
}
