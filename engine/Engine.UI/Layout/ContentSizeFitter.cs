using Engine.Core.Scene;

namespace Engine.UI.Layout;

/// <summary>
/// Sizes its own rectangle to its content's minimum or preferred size (a layout group's, or a text's) on the
/// axes it fits, keeping its anchors and pivot. With a layout group beside it the group fits it before placing
/// its children; on its own it refits after the frame's updates when its content changed.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    private FitMode _horizontalFit;
    private FitMode _verticalFit;
    private bool _fitted;
    private int _signature;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set
        {
            _horizontalFit = value;
            _fitted = false;
        }
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set
        {
            _verticalFit = value;
            _fitted = false;
        }
    }

    /// <summary>Sets the fitted axes now, the width first (a wrapped text's height depends on it).</summary>
    public void Fit()
    {
        Fit(0);
        Fit(1);
    }

    /// <summary>Sets one axis (0 = width, 1 = height) now, if it is fitted.</summary>
    public void Fit(int axis)
    {
        var mode = axis == 0 ? _horizontalFit : _verticalFit;
        if (mode == FitMode.Unconstrained || Transform is not RectTransform rect)
        {
            return;
        }
        var (min, preferred, _) = LayoutUtility.Sizes(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? min : preferred);
    }

    protected override void OnEnable() => _fitted = false;

    protected override void OnLateUpdate()
    {
        if (Transform is not RectTransform rect || SceneObject.GetComponent<LayoutGroup>() is { Enabled: true })
        {
            return;
        }
        var signature = SignatureOf(rect);
        if (_fitted && signature == _signature)
        {
            return;
        }
        Fit();
        _signature = SignatureOf(rect);
        _fitted = true;
    }

    // Its own content counts too: a text on the fitted object itself.
    private static int SignatureOf(RectTransform rect) => HashCode.Combine(LayoutSignature.Of(rect), LayoutSignature.OwnContent(rect));
}
