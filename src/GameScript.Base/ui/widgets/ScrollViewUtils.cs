using System.Numerics;
using Engine.Core.Diagnostics;
using Engine.Core.Scene;
using Engine.UI.Controls;
using Engine.UI.Templates;

/// <summary>Keeps a vertical scroll view's content on whole units and exactly on its ends.</summary>
[ViewComponent("ScrollViewUtils")]
public sealed class ScrollViewUtils : Component
{
    public const float Accuracy = 1e-5f;

    /// <summary>The content rectangle; the scroll view's content when not set.</summary>
    public RectTransform? m_Content;

    /// <summary>The scroll view; the one on this object when not set.</summary>
    public ScrollRect? m_ScrollView;

    private float _scrollViewHeight;

    protected override void OnAwake()
    {
        m_ScrollView ??= GetComponent<ScrollRect>();
        if (m_ScrollView == null)
        {
            Log.Error($"ScrollViewUtils on '{Name}' has no scroll view.");
            return;
        }
        m_Content ??= m_ScrollView.Content;
        _scrollViewHeight = ((RectTransform)m_ScrollView.Transform).Rect.Height;
        m_ScrollView.OnValueChanged.AddListener(OnValueChanged);
    }

    protected override void OnDestroy() => m_ScrollView?.OnValueChanged.RemoveListener(OnValueChanged);

    private void OnValueChanged(Vector2 normalized)
    {
        if (m_Content == null)
        {
            return;
        }
        // Halves go to the even neighbour.
        var y = MathF.Round(m_Content.AnchoredPosition.Y, MidpointRounding.ToEven);
        var bottom = m_Content.Rect.Height - _scrollViewHeight;
        if (normalized.Y <= Accuracy && MathF.Abs(y - bottom) <= 1)
        {
            y = bottom;
        }
        if (MathF.Abs(y) <= 1 && normalized.Y >= 1)
        {
            y = 0;
        }
        m_Content.AnchoredPosition = m_Content.AnchoredPosition with { Y = y };
    }
}
