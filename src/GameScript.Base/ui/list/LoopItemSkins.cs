using Engine.Core.Scene;
using goskin;

namespace Game.BaseSystem;

/// <summary>
/// The skins of the item views a recycling control hands out: one per view for the view's life, found by the
/// view object's identity, filled on every request with the data item of the requested index.
/// </summary>
internal sealed class LoopItemSkins<TSkin, TData> where TSkin : BaseSkin where TData : class
{
    private readonly Func<SceneObject, TSkin> _skinCreateFunc;
    private readonly Dictionary<int, TSkin> _skins = [];
    private readonly OnItemClickedAction<TData>? _onItemClicked;
    private readonly OnItemPressedStartAction<TData>? _onItemPressStart;
    private readonly OnItemPressedEndAction<TData>? _onItemPressEnd;

    public LoopItemSkins(Func<SceneObject, TSkin> skinCreateFunc, OnItemClickedAction<TData>? onItemClick, OnItemPressedStartAction<TData>? onItemPressStart, OnItemPressedEndAction<TData>? onItemPressEnd)
    {
        _skinCreateFunc = skinCreateFunc ?? throw new ArgumentNullException(nameof(skinCreateFunc));
        _onItemClicked = onItemClick;
        _onItemPressStart = onItemPressStart;
        _onItemPressEnd = onItemPressEnd;
    }

    public IReadOnlyList<TData>? DataList { get; set; }

    public int Count => _skins.Count;

    /// <summary>The skin of <paramref name="view"/>, bound on its first request, now showing item <paramref name="index"/>.</summary>
    public TSkin Fill(SceneObject view, int index, out TData? item)
    {
        if (!_skins.TryGetValue(view.Id, out var skin))
        {
            skin = _skinCreateFunc(view);
            _skins.Add(view.Id, skin);
            SkinItemEvents.Bind(skin, _onItemClicked, _onItemPressStart, _onItemPressEnd);
        }
        skin.index = index;
        item = index < 0 || DataList == null || index >= DataList.Count ? null : DataList[index];
        skin.data = item;
        return skin;
    }

    public void Dispose()
    {
        foreach (var skin in _skins.Values)
        {
            skin.Dispose();
        }
        _skins.Clear();
    }
}
