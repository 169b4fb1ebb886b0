namespace Engine.UI.Layout;

/// <summary>What a <see cref="ContentSizeFitter"/> sets one axis of its rectangle to.</summary>
public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
