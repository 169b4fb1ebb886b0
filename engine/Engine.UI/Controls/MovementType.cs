namespace Engine.UI.Controls;

public enum MovementType
{
    /// <summary>Content can move anywhere.</summary>
    Unrestricted,

    /// <summary>Content can be pulled past its ends and springs back.</summary>
    Elastic,

    /// <summary>Content stops at its ends.</summary>
    Clamped,
}
