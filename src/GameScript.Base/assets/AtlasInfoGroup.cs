using System.Collections;
using System.Text.Json;
using Engine.Assets;
using Engine.Assets.Decoding;
using Engine.Core.Loop;

namespace Game.BaseSystem;

/// <summary>
/// The atlas index (the data asset "AtlasInfoGroup" the pack tool writes from the atlases it packs): which
/// sprite atlas holds a sprite. Empty until <see cref="Init"/> has loaded it.
/// </summary>
public sealed class AtlasInfoGroup
{
    public const string ASSET_LOCATION = "AtlasInfoGroup";

    private static readonly JsonSerializerOptions _json = new() { PropertyNameCaseInsensitive = true, MaxDepth = 8 };

    public AtlasInfo[] AtlasInfos { get; set; } = [];

    /// <summary>The loaded index, or none.</summary>
    public static AtlasInfoGroup? Instance => HostState<IndexState>.Existing?.Instance;

    /// <summary>The asset location of the atlas holding <paramref name="fromSpriteName"/>, or none (also while no index is loaded).</summary>
    public static string? GetAtlasName(string fromSpriteName) =>
        HostState<IndexState>.Existing?.AtlasBySprite.GetValueOrDefault(fromSpriteName ?? "");

    /// <summary>Stepped task: loads the index and rebuilds the sprite map; a missing or unreadable index leaves it empty.</summary>
    public static IEnumerator Init()
    {
        var handle = AssetPackageManager.LoadAssetAsync<TextAsset>(ASSET_LOCATION);
        yield return handle;
        var state = HostState<IndexState>.Value;
        var text = handle.GetAssetObject<TextAsset>();
        handle.Release();
        state.Instance = null;
        state.AtlasBySprite.Clear();
        if (text == null)
        {
            GameLogger.Error("!!! 缺少图集信息");
            yield break;
        }
        AtlasInfoGroup? group;
        try
        {
            group = JsonSerializer.Deserialize<AtlasInfoGroup>(text.Bytes, _json);
        }
        catch (JsonException e)
        {
            GameLogger.Error("AtlasInfoGroup is not valid JSON: " + e.Message);
            yield break;
        }
        if (group == null)
        {
            GameLogger.Error("!!! 缺少图集信息");
            yield break;
        }
        state.Instance = group;
        foreach (var info in group.AtlasInfos ?? [])
        {
            if (info == null || string.IsNullOrEmpty(info.AtlasName))
            {
                continue;
            }
            foreach (var sprite in info.SpriteNames ?? [])
            {
                if (!string.IsNullOrEmpty(sprite))
                {
                    // A sprite listed under two atlases maps to the one listed last.
                    state.AtlasBySprite[sprite] = info.AtlasName;
                }
            }
        }
    }

    private sealed class IndexState
    {
        public AtlasInfoGroup? Instance;
        public readonly Dictionary<string, string> AtlasBySprite = new(StringComparer.Ordinal);
    }
}
