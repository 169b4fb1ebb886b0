namespace Engine.UI.Layout;

/// <summary>Which way a <see cref="GridLayoutGroup"/> fills its cells first.</summary>
public enum GridAxis
{
    Horizontal,
    Vertical,
}
