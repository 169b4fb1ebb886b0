using System.Numerics;
using Engine.Core.Diagnostics;
using Engine.Core.Scene;
using Engine.UI.Controls;

namespace Engine.UI.Lists;

/// <summary>
/// The part a recycling list and a recycling grid share: a scroll view whose content holds item views only for
/// the items in a range around the viewport. Item views are made from the templates configured by name, handed
/// out through <see cref="NewItemView(string)"/>, and when they leave the range they are hidden and pooled per
/// template, never destroyed while the control lives. The range is refilled whenever the content moves.
/// </summary>
public abstract class RecyclingScrollView : ScrollRect
{
    private RecyclingState? _state;

    /// <summary>The item templates, by name (authored). The first one is the default.</summary>
    public List<ItemTemplate> ItemTemplates { get; set; } = [];

    public ListOrientation Orientation { get; set; } = ListOrientation.Vertical;

    /// <summary>The items shown (views that exist for an index), in index order.</summary>
    public IReadOnlyList<ShownItem> ShownItems => State.Shown;

    /// <summary>The visible area of the scroll view.</summary>
    public RectTransform ViewportRect => ViewRect;

    /// <summary>How many item views the control has made so far (shown and pooled).</summary>
    public int CreatedViewCount => State.Views.Count;

    public int ItemCount { get; private protected set; }

    private protected bool Initialized { get; set; }

    private protected bool IsVertical => Orientation == ListOrientation.Vertical;

    private RecyclingState State => _state ??= new RecyclingState();

    /// <summary>
    /// An active item view made from the template named <paramref name="templateName"/>: a hidden one of that
    /// template when there is one, else a new copy under the content. Meant for the item provider.
    /// </summary>
    public SceneObject NewItemView(string templateName)
    {
        var state = State;
        if (state.Pools.TryGetValue(templateName, out var pool) && pool.Count > 0)
        {
            var reused = pool.Pop();
            reused.View.SetActive(true);
            state.HandedOut = reused;
            return reused.View;
        }
        var template = FindTemplate(templateName)
            ?? throw new ArgumentException($"{Name} has no item template named '{templateName}'.", nameof(templateName));
        var view = SceneObject.Instantiate(template, Content ?? throw new InvalidOperationException($"{Name} has no content."));
        var rect = view.RectTransform ?? throw new InvalidOperationException($"Item template '{templateName}' of {Name} is not a UI object.");
        var item = new ShownItem(rect, templateName);
        state.Views.Add(view.Id, item);
        view.SetActive(true);
        state.HandedOut = item;
        return view;
    }

    /// <summary>An item view of the first configured template.</summary>
    public SceneObject NewItemView() => NewItemView(ItemTemplates.Count > 0 ? ItemTemplates[0].ViewName : "");

    protected override void OnAwake() => HideTemplates();

    protected override void OnLateUpdate()
    {
        base.OnLateUpdate();
        if (Initialized && (State.Dirty || MovedSinceLayout()))
        {
            Layout();
        }
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        _state = null;
        Initialized = false;
        ItemCount = 0;
        ItemTemplates = ItemTemplates.ConvertAll(t => new ItemTemplate { Name = t.Name, Template = t.Template == null ? null : map.Map(t.Template) });
    }

    /// <summary>Shows the items around the viewport, making and hiding item views as needed.</summary>
    private protected abstract void Layout();

    /// <summary>Asks the item provider for the view of <paramref name="index"/>.</summary>
    private protected abstract SceneObject? RequestView(int index);

    /// <summary>Called for every item view that starts showing <paramref name="item"/>'s index; true when its size changed the layout.</summary>
    private protected abstract bool OnItemShown(ShownItem item);

    private protected void MarkDirty() => State.Dirty = true;

    /// <summary>Sets up the content and the templates before the first layout.</summary>
    private protected void Setup()
    {
        HideTemplates();
        Horizontal = !IsVertical;
        Vertical = IsVertical;
        if (Content is { } content)
        {
            content.AnchorMin = IsVertical ? new Vector2(0, 1) : Vector2.Zero;
            content.AnchorMax = IsVertical ? Vector2.One : new Vector2(0, 1);
            content.Pivot = IsVertical ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f);
            // Across the scroll axis the content is exactly as wide (or tall) as the viewport.
            content.SizeDelta = IsVertical ? new Vector2(0, content.SizeDelta.Y) : new Vector2(content.SizeDelta.X, 0);
        }
        Initialized = true;
    }

    /// <summary>Makes the items <paramref name="first"/>..<paramref name="last"/> the shown range (empty when last &lt; first); true when a size changed.</summary>
    private protected bool FillRange(int first, int last)
    {
        var state = State;
        var shown = state.Shown;
        var oldFirst = state.RangeFirst;
        var oldLast = state.RangeLast;
        if (last < first || last < oldFirst || first > oldLast)
        {
            RecycleAll();
            oldFirst = int.MaxValue;
            oldLast = int.MinValue;
        }
        else
        {
            while (shown.Count > 0 && shown[0].Index < first)
            {
                Recycle(shown, 0);
            }
            while (shown.Count > 0 && shown[^1].Index > last)
            {
                Recycle(shown, shown.Count - 1);
            }
        }
        state.RangeFirst = first;
        state.RangeLast = last;
        var changed = false;
        if (last < first)
        {
            return false;
        }
        if (oldFirst == int.MaxValue)
        {
            for (var i = first; i <= last; i++)
            {
                changed |= Show(i, shown.Count);
            }
            return changed;
        }
        for (var i = Math.Min(oldFirst, last + 1) - 1; i >= first; i--)
        {
            changed |= Show(i, 0);
        }
        for (var i = Math.Max(oldLast, first - 1) + 1; i <= last; i++)
        {
            changed |= Show(i, shown.Count);
        }
        return changed;
    }

    /// <summary>Asks for <paramref name="index"/> again if it is shown; true when its size changed.</summary>
    private protected bool Reshow(int index)
    {
        var shown = State.Shown;
        for (var i = 0; i < shown.Count; i++)
        {
            if (shown[i].Index == index)
            {
                Recycle(shown, i);
                return Show(index, i);
            }
        }
        return false;
    }

    /// <summary>Asks for every shown item again, in index order; true when a size changed.</summary>
    private protected bool ReshowAll()
    {
        var state = State;
        var changed = false;
        for (var index = state.RangeFirst; index <= state.RangeLast; index++)
        {
            changed |= Reshow(index) || ShowMissing(index);
        }
        return changed;
    }

    /// <summary>Hides the shown items at or beyond <paramref name="count"/>.</summary>
    private protected void DropFrom(int count)
    {
        var state = State;
        while (state.Shown.Count > 0 && state.Shown[^1].Index >= count)
        {
            Recycle(state.Shown, state.Shown.Count - 1);
        }
        state.RangeLast = Math.Min(state.RangeLast, count - 1);
        if (state.RangeLast < state.RangeFirst)
        {
            RecycleAll();
        }
    }

    private protected void RecycleAll()
    {
        var state = State;
        while (state.Shown.Count > 0)
        {
            Recycle(state.Shown, state.Shown.Count - 1);
        }
        state.RangeFirst = int.MaxValue;
        state.RangeLast = int.MinValue;
    }

    /// <summary>The viewport's span along the scroll axis, as distances from the content's start edge.</summary>
    private protected void ViewBand(out double start, out double end)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ViewRect.GetWorldCorners(corners);
        var toContent = Content!.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toContent);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // The content's pivot sits on its start edge: the top (vertical) or the left (horizontal).
        if (IsVertical)
        {
            start = -max.Y;
            end = -min.Y;
        }
        else
        {
            start = min.X;
            end = max.X;
        }
        State.LaidOutAt = Content.AnchoredPosition;
        State.LaidOutView = ViewRect.Size;
    }

    /// <summary>The viewport's size across the scroll axis.</summary>
    private protected float CrossViewSize => IsVertical ? ViewRect.Size.X : ViewRect.Size.Y;

    /// <summary>Moves the content so the viewport's start lies <paramref name="delta"/> further along the items.</summary>
    private protected void ScrollBy(double delta) => ShiftContent(IsVertical ? new Vector2(0, (float)delta) : new Vector2(-(float)delta, 0));

    private protected void SetContentLength(double length)
    {
        var content = Content!;
        var axis = IsVertical ? 1 : 0;
        var size = (float)Math.Max(0, length);
        if ((IsVertical ? content.Size.Y : content.Size.X) != size)
        {
            content.SetSizeWithCurrentAnchors(axis, size);
        }
    }

    private protected void ClearDirty() => State.Dirty = false;

    private bool ShowMissing(int index)
    {
        var shown = State.Shown;
        var at = 0;
        while (at < shown.Count && shown[at].Index < index)
        {
            at++;
        }
        return (at >= shown.Count || shown[at].Index != index) && Show(index, at);
    }

    private bool Show(int index, int at)
    {
        var state = State;
        state.HandedOut = null;
        SceneObject? view;
        try
        {
            view = RequestView(index);
        }
        catch (Exception e)
        {
            // Game code failed for this item: it is skipped (asked again when it comes back into range or is
            // refreshed) and the others still lay out.
            Log.Error($"{Name}: the item provider failed for item {index}: {e}");
            view = null;
        }
        var handed = state.HandedOut;
        state.HandedOut = null;
        ShownItem? item = null;
        if (view != null && !state.Views.TryGetValue(view.Id, out item))
        {
            Log.Error($"{Name}: the item provider returned '{view.Name}' for item {index}, which is not a view of this control.");
        }
        if (handed != null && handed != item && handed.Index < 0)
        {
            // Handed out but not returned: back to its pool, or it would stay active and unused.
            Pool(handed);
        }
        if (item == null || item.Index >= 0)
        {
            return false;
        }
        item.Index = index;
        state.Shown.Insert(at, item);
        return OnItemShown(item);
    }

    private void Recycle(List<ShownItem> shown, int at)
    {
        var item = shown[at];
        shown.RemoveAt(at);
        Pool(item);
    }

    private void Pool(ShownItem item)
    {
        item.Index = -1;
        item.View.SetActive(false);
        var pools = State.Pools;
        if (!pools.TryGetValue(item.TemplateName, out var pool))
        {
            pool = new Stack<ShownItem>();
            pools.Add(item.TemplateName, pool);
        }
        pool.Push(item);
    }

    private bool MovedSinceLayout() => Content != null && (Content.AnchoredPosition != State.LaidOutAt || ViewRect.Size != State.LaidOutView);

    private SceneObject? FindTemplate(string name)
    {
        foreach (var t in ItemTemplates)
        {
            if (t.ViewName == name && t.Template is { IsAlive: true } template)
            {
                return template;
            }
        }
        return null;
    }

    private void HideTemplates()
    {
        foreach (var t in ItemTemplates)
        {
            t.Template?.SetActive(false);
        }
    }

    /// <summary>Run-time state; a clone of the control starts with its own.</summary>
    private sealed class RecyclingState
    {
        public readonly List<ShownItem> Shown = new(32);
        public readonly Dictionary<int, ShownItem> Views = [];
        public readonly Dictionary<string, Stack<ShownItem>> Pools = new(StringComparer.Ordinal);
        public ShownItem? HandedOut;
        public int RangeFirst = int.MaxValue;
        public int RangeLast = int.MinValue;
        public Vector2 LaidOutAt;
        public Vector2 LaidOutView;
        public bool Dirty;
    }
}
