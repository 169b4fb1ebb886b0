using System.Numerics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Events;
using Engine.UI.Graphics;
using Engine.UI.Layout;
using Engine.UI.Texts;

namespace Engine.UI.Controls;

/// <summary>
/// A button showing the chosen one of <see cref="Options"/>; a click opens the list, a copy of <see cref="Template"/>
/// with one copy of its first child per option, below the button or above it when there is more room there. The list
/// draws over everything on the button's canvas; a tap outside it closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>Sorting orders above the button's canvas for the blocker that catches taps outside and for the list.</summary>
    private const int BLOCKER_ORDER = 1000;

    private List<string> _options = [];
    private int _value;
    private SceneObject? _list;
    private SceneObject? _blocker;
    private List<SceneObject> _items = [];

    /// <summary>Shows the chosen option.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>The list as authored (usually inactive): a panel whose first child is the item, one per option.</summary>
    public RectTransform? Template { get; set; }

    /// <summary>The label inside the template's item that shows an option.</summary>
    public Text? ItemText { get; set; }

    /// <summary>A mark inside the template's item, shown only on the chosen option.</summary>
    public Graphic? ItemCheck { get; set; }

    public List<string> Options
    {
        get => _options;
        set
        {
            _options = value ?? [];
            Set(_value, false);
        }
    }

    public UIEvent<int> OnValueChanged { get; private set; } = new();

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public bool IsExpanded => _list is { IsAlive: true };

    /// <summary>Whether the open list went above the button (no room below).</summary>
    public bool OpenedAbove { get; private set; }

    /// <summary>The open list's items, in option order; empty while closed.</summary>
    public IReadOnlyList<SceneObject> Items => _items;

    public void SetValueWithoutNotify(int value) => Set(value, false);

    public void AddOptions(IEnumerable<string> options)
    {
        _options.AddRange(options);
        Set(_value, false);
    }

    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText != null)
        {
            CaptionText.Text = _value < _options.Count ? _options[_value] : "";
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }
        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    public void Show()
    {
        if (IsExpanded || Template == null || _options.Count == 0 || SceneObject.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }
        var root = canvas.RootCanvas;
        var rootRt = root.RectTransform!;
        var order = canvas.SortingCanvas.SortingOrder + BLOCKER_ORDER;
        var layer = canvas.SortingCanvas.SortingLayerName;

        _blocker = SceneObject.CreateUI("Dropdown Blocker", rootRt);
        _blocker.Layer = SceneObject.Layer;
        _blocker.RectTransform!.StretchToParent();
        OnTop(_blocker, order, layer);
        _blocker.AddComponent<EmptyGraphic>();
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        _list = SceneObject.Instantiate(Template.SceneObject, rootRt);
        _list.Name = "Dropdown List";
        OnTop(_list, order + 1, layer);
        var height = BuildItems(_list.RectTransform!);
        Place(_list.RectTransform!, rootRt, canvas, height);
        _list.SetActive(true);
    }

    public void Hide()
    {
        _list?.Destroy();
        _blocker?.Destroy();
        _list = null;
        _blocker = null;
        _items.Clear();
    }

    protected override void OnEnable() => RefreshShownValue();

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected override void OnDestroy() => Hide();

    protected override void OnCloned(Component source, CloneMap map)
    {
        _list = null;
        _blocker = null;
        _items = [];
    }

    private void Set(int value, bool notify)
    {
        // Without options yet (a view may set the value first) the value waits for them.
        var v = _options.Count == 0 ? Math.Max(0, value) : Math.Clamp(value, 0, _options.Count - 1);
        var changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private static void OnTop(SceneObject obj, int order, string layer)
    {
        var c = obj.GetComponent<Canvas>() ?? obj.AddComponent<Canvas>();
        c.OverrideSorting = true;
        c.SortingOrder = order;
        c.SortingLayerName = layer;
        if (obj.GetComponent<PointerInputReceiver>() == null)
        {
            obj.AddComponent<PointerInputReceiver>();
        }
    }

    /// <summary>
    /// One copy of the template's first child per option, stacked from the top; the template's own item goes.
    /// Returns the height of the items.
    /// </summary>
    private float BuildItems(RectTransform list)
    {
        var item = list.ChildCount > 0 ? list.GetChild(0) as RectTransform : null;
        if (item == null)
        {
            return 0;
        }
        var path = ItemText != null ? PathInItem(Template!, ItemText.Transform) : null;
        var checkPath = ItemCheck != null ? PathInItem(Template!, ItemCheck.Transform) : null;
        var height = item.Rect.Height;
        item.SceneObject.SetActive(false);
        for (var i = 0; i < _options.Count; i++)
        {
            var copy = SceneObject.Instantiate(item.SceneObject, list);
            copy.Name = "Item " + i;
            var rt = copy.RectTransform!;
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(0, height);
            rt.AnchoredPosition = new Vector2(0, -i * height);
            if (path != null && FindIn(copy.Transform, path)?.SceneObject.GetComponent<Text>() is { } label)
            {
                label.Text = _options[i];
            }
            if (checkPath != null && FindIn(copy.Transform, checkPath) is { } mark)
            {
                mark.SceneObject.SetActive(i == _value);
            }
            var index = i;
            (copy.GetComponent<Button>() ?? copy.AddComponent<Button>()).OnClick.AddListener(() => Choose(index));
            copy.SetActive(true);
            _items.Add(copy);
        }
        item.SceneObject.Destroy();
        return height * _options.Count;
    }

    private void Choose(int index)
    {
        Hide();
        Value = index;
    }

    /// <summary>Under the button when the list fits there or there is more room below than above; else over it.</summary>
    private void Place(RectTransform list, RectTransform root, Canvas canvas, float height)
    {
        var button = (RectTransform)Transform;
        var camera = canvas.EventCamera;
        var screen = RectTransformUtility.ScreenBounds(button, camera);
        var unitsToPixels = button.Rect.Height > 0 ? screen.Height / button.Rect.Height : 1;
        var needed = height * unitsToPixels;
        var below = screen.YMin;
        var above = Screen.Height - screen.YMax;
        OpenedAbove = below < needed && above > below;

        Span<Vector3> corners = stackalloc Vector3[4];
        button.GetWorldCorners(corners);
        var toRoot = root.WorldToLocalMatrix;
        // Corners run bottom left, top left, top right, bottom right.
        var bottomLeft = Vector3.Transform(corners[0], toRoot);
        var topLeft = Vector3.Transform(corners[1], toRoot);
        var topRight = Vector3.Transform(corners[2], toRoot);
        var centre = root.Rect.Center;
        list.AnchorMin = list.AnchorMax = new Vector2(0.5f, 0.5f);
        list.Pivot = new Vector2(0, OpenedAbove ? 0 : 1);
        list.SizeDelta = new Vector2(topRight.X - topLeft.X, height);
        var at = OpenedAbove ? topLeft : bottomLeft;
        list.AnchoredPosition = new Vector2(at.X, at.Y) - centre;
    }

    /// <summary>The path of <paramref name="node"/> below the template's item (its first child): "" for the item itself, null outside it.</summary>
    private static string? PathInItem(Transform template, Transform node)
    {
        var parts = new List<string>();
        for (var t = node; t != null; t = t.Parent)
        {
            if (t.Parent == template)
            {
                parts.Reverse();
                return string.Join('/', parts);
            }
            parts.Add(t.Name);
        }
        return null;
    }

    private static Transform? FindIn(Transform item, string path) => path.Length == 0 ? item : item.Find(path);
}
