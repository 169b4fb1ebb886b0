using Engine.Core.Inputs;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Engine.UI.Layout;
using Engine.UI.Templates;
using static Game.BaseSystem.Event.GlobalAppEventDefine;

namespace Game.BaseSystem;

/// <summary>
/// A pop-up that hides itself when the user taps anywhere outside it, and then says so with
/// <see cref="TapOtherToHideEvt"/> carrying its <see cref="tag"/>.
/// </summary>
[ViewComponent("TapOtherToHide")]
public sealed class TapOtherToHide : Component
{
    /// <summary>Areas that count as inside (set in the scene); none of them means the pop-up's own subtree.</summary>
    public RectTransform? _touchCheckRectTransform;

    public RectTransform? _touchCheckRectTransform2;

    public RectTransform[]? _touchCheckRTs;

    /// <summary>Names this pop-up in the hide message.</summary>
    public string tag = "";

    private EventGroup _eventGroup = new();
    private readonly List<RectTransform> _rectTransforms = [];

    /// <summary>Adds rectangles to those that count as inside.</summary>
    public void AddTransforms(IEnumerable<RectTransform> rectTransforms)
    {
        ArgumentNullException.ThrowIfNull(rectTransforms);
        foreach (var rect in rectTransforms)
        {
            AddRect(rect);
        }
    }

    protected override void OnAwake()
    {
        // A clone made from an awake pop-up must not share its subscriptions.
        _eventGroup = new EventGroup();
        _rectTransforms.Clear();
        var anyArea = _touchCheckRectTransform != null || _touchCheckRectTransform2 != null || _touchCheckRTs is { Length: > 0 };
        if (!anyArea)
        {
            AddSubtree(Transform);
            return;
        }
        AddSubtree(_touchCheckRectTransform);
        AddSubtree(_touchCheckRectTransform2);
        foreach (var area in _touchCheckRTs ?? [])
        {
            AddSubtree(area);
        }
    }

    protected override void OnEnable() => _eventGroup.AddListener<TouchScreenEvt>(OnTouchScreen);

    protected override void OnDisable() => _eventGroup.RemoveAllListener();

    private void OnTouchScreen(IEventMessage message)
    {
        var touch = (TouchScreenEvt)message;
        if (touch.touchPhase != TouchPhase.Began || !SceneObject.ActiveSelf || _rectTransforms.Count == 0)
        {
            return;
        }
        var camera = CameraManager.uiCamera;
        foreach (var rect in _rectTransforms)
        {
            if (rect.IsAlive && RectTransformUtility.RectangleContainsScreenPoint(rect, touch.inputPosition, camera))
            {
                return;
            }
        }
        SceneObject.SetActive(false);
        TapOtherToHideEvt.SendEventMessage(tag);
    }

    private void AddSubtree(Transform? root)
    {
        if (root == null)
        {
            return;
        }
        foreach (var rect in root.SceneObject.GetComponentsInChildren<RectTransform>())
        {
            AddRect(rect);
        }
    }

    private void AddRect(RectTransform? rect)
    {
        if (rect != null && !_rectTransforms.Contains(rect))
        {
            _rectTransforms.Add(rect);
        }
    }
}
