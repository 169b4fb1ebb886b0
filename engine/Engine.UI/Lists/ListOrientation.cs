namespace Engine.UI.Lists;

/// <summary>The axis a recycling list or grid scrolls along.</summary>
public enum ListOrientation
{
    /// <summary>Items run from the top down.</summary>
    Vertical,

    /// <summary>Items run from the left to the right.</summary>
    Horizontal,
}
