using System.Numerics;
using Engine.Core.Scene;
using Engine.Framework.Tweens;
using Engine.Framework.Tweens.Nodes;
using goskin;

namespace Game.BaseSystem;

/// <summary>
/// One item view per data item under a container, for lists short enough to keep every item alive. Views are
/// instantiated a few per frame (one by default) through a tween condition, so opening a list never stalls a
/// frame; views that drop out are deactivated and pooled, and reused in pool order before a new one is made.
/// </summary>
public sealed class CommonList<TSkin, TData> where TSkin : BaseSkin
{
    private readonly Func<SceneObject, TSkin> _skinCreateFunc;
    private readonly Action<TSkin, TData> _itemUpdateFunc;
    private readonly OnItemClickedAction<TData>? _onItemClicked;
    private readonly OnItemPressedStartAction<TData>? _onItemPressStart;
    private readonly OnItemPressedEndAction<TData>? _onItemPressEnd;
    private readonly Transform _itemCtn;
    private readonly SceneObject _itemTemplate;
    private readonly Queue<TSkin> _pool = new(32);
    private readonly List<TSkin> _showingSkins = [];
    private IReadOnlyList<TData>? _dataList;

    /// <summary>Called when a delayed instantiation has shown the last item.</summary>
    public Action? InitFinish;

    private int _maxInstantiateNumPerFrame = 1;
    private ConditionNode? _delayInstantiateNode;
    private TweenHandle? _delayInstantiateHandle;

    public CommonList(Transform itemCtn, SceneObject itemTemplate, Func<SceneObject, TSkin> skinCreateFunc, Action<TSkin, TData> itemUpdateFunc,
        OnItemClickedAction<TData>? onItemClick = null, OnItemPressedStartAction<TData>? onItemPressStart = null, OnItemPressedEndAction<TData>? onItemPressEnd = null)
    {
        _itemCtn = itemCtn ?? throw new ArgumentNullException(nameof(itemCtn));
        _itemTemplate = itemTemplate ?? throw new ArgumentNullException(nameof(itemTemplate));
        _itemTemplate.SetActive(false);
        _onItemClicked = onItemClick;
        _onItemPressStart = onItemPressStart;
        _onItemPressEnd = onItemPressEnd;
        _skinCreateFunc = skinCreateFunc ?? throw new ArgumentNullException(nameof(skinCreateFunc));
        _itemUpdateFunc = itemUpdateFunc ?? throw new ArgumentNullException(nameof(itemUpdateFunc));
    }

    /// <summary>The shown skins, in data order.</summary>
    public IReadOnlyList<TSkin> showingSkins => _showingSkins;

    /// <summary>The most item views shown in one step (the first within <see cref="SetData"/>, then one step per frame).</summary>
    public int MAX_INSTANTIATE_NUM_PER_FRAME
    {
        get => _maxInstantiateNumPerFrame;
        set => _maxInstantiateNumPerFrame = value;
    }

    /// <summary>Shows <paramref name="dataList"/>; null empties the list.</summary>
    public void SetData(IReadOnlyList<TData>? dataList)
    {
        _dataList = dataList;
        Refresh();
    }

    /// <summary>Refills the view at <paramref name="index"/> from its data item; the skin's data stays.</summary>
    public void UpdateSingleItem(int index)
    {
        if (_dataList != null && index >= 0 && index < _showingSkins.Count && index < _dataList.Count)
        {
            _itemUpdateFunc(_showingSkins[index], _dataList[index]);
        }
    }

    /// <summary>Stops a delayed instantiation and disposes every skin; the item views stay under the container.</summary>
    public void Dispose()
    {
        StopDelayedInstantiation();
        foreach (var skin in _showingSkins)
        {
            skin.Dispose();
        }
        _showingSkins.Clear();
        foreach (var skin in _pool)
        {
            skin.Dispose();
        }
        _pool.Clear();
    }

    /// <summary>The world corners (bottom left, top left, top right, bottom right) of the i-th shown item view; false when there is none.</summary>
    public bool GetItemWorldCorners(int i, Span<Vector3> corners)
    {
        if (i < 0 || i >= _showingSkins.Count || _showingSkins[i].viewObject.RectTransform is not { } rect)
        {
            return false;
        }
        rect.GetWorldCorners(corners);
        return true;
    }

    private void Refresh()
    {
        if (_dataList == null)
        {
            RecycleAll();
            return;
        }
        if (_dataList.Count == _showingSkins.Count)
        {
            for (var i = 0; i < _showingSkins.Count; i++)
            {
                _showingSkins[i].data = _dataList[i];
                _itemUpdateFunc(_showingSkins[i], _dataList[i]);
            }
            return;
        }
        RecycleAll();
        for (var index = 0; ; index++)
        {
            if (index >= _dataList.Count)
            {
                return;
            }
            if (!TryShowItem(index))
            {
                StopDelayedInstantiation();
                return;
            }
            if (index + 1 >= _maxInstantiateNumPerFrame)
            {
                break;
            }
        }
        if (_delayInstantiateHandle != null)
        {
            // The running step goes on towards the new data.
            return;
        }
        _delayInstantiateNode ??= new ConditionNode(DelayInstantiateStep);
        _delayInstantiateNode.Reset();
        _delayInstantiateHandle = TweenManager.Play(_delayInstantiateNode);
    }

    /// <summary>One frame of the delayed instantiation; true ends it.</summary>
    private bool DelayInstantiateStep()
    {
        if (_dataList == null)
        {
            _delayInstantiateHandle = null;
            return true;
        }
        var shownThisStep = 0;
        for (var index = _showingSkins.Count; index < _dataList.Count; index++)
        {
            if (!TryShowItem(index))
            {
                _delayInstantiateHandle = null;
                return true;
            }
            if (++shownThisStep >= _maxInstantiateNumPerFrame)
            {
                if (index == _dataList.Count - 1)
                {
                    _delayInstantiateHandle = null;
                }
                return false;
            }
        }
        _delayInstantiateHandle = null;
        InitFinish?.Invoke();
        return true;
    }

    private void StopDelayedInstantiation()
    {
        if (_delayInstantiateHandle is { } handle)
        {
            TweenManager.Abort(handle);
            _delayInstantiateHandle = null;
        }
    }

    /// <summary>
    /// Shows item <paramref name="index"/>; false when game code failed on it. The list then stops before it (the
    /// item's view goes back to the pool), so one fault is logged once, and the next <see cref="SetData"/> starts afresh.
    /// </summary>
    private bool TryShowItem(int index)
    {
        try
        {
            ShowItem(index);
            return true;
        }
        catch (Exception e)
        {
            GameLogger.Error($"CommonList: item {index} failed and the items from it on are not shown: {e}");
            if (_showingSkins.Count > index)
            {
                Recycle(_showingSkins[index]);
                _showingSkins.RemoveAt(index);
            }
            return false;
        }
    }

    private void ShowItem(int index)
    {
        var skin = GetOrCreateSkin();
        _showingSkins.Add(skin);
        var item = _dataList![index];
        skin.data = item;
        skin.index = index;
        skin.viewObject.SetActive(true);
        skin.viewObject.Transform.SetAsLastSibling();
        _itemUpdateFunc(skin, item);
    }

    private TSkin GetOrCreateSkin()
    {
        if (_pool.Count > 0)
        {
            return _pool.Dequeue();
        }
        var view = SceneObject.Instantiate(_itemTemplate, _itemCtn, worldPositionStays: false);
        var skin = _skinCreateFunc(view);
        SkinItemEvents.Bind(skin, _onItemClicked, _onItemPressStart, _onItemPressEnd);
        return skin;
    }

    private void RecycleAll()
    {
        foreach (var skin in _showingSkins)
        {
            Recycle(skin);
        }
        _showingSkins.Clear();
    }

    private void Recycle(TSkin skin)
    {
        skin.viewObject.SetActive(false);
        _pool.Enqueue(skin);
    }
}
