using System.Numerics;

namespace Game.Desktop.Tour;

/// <summary>
/// One step of a tour: an optional pointer action on a node (a tap, or a drag by a screen offset), then what must
/// be on screen within <see cref="Timeout"/> seconds, then a screenshot. Nodes are named by the end of their path
/// ("SampleHomeWindow/Content/BtnBag"). A step may type text after its tap.
/// </summary>
public sealed record TourStep
{
    public string Name { get; init; } = "";

    public string? Tap { get; init; }

    public string? Drag { get; init; }

    /// <summary>Screen offset of a drag in pixels, y up.</summary>
    public Vector2 By { get; init; }

    /// <summary>Text typed once the tap is done (into the field the tap selected), as the keyboard would type it.</summary>
    public string? Type { get; init; }

    /// <summary>Nodes that must be visible.</summary>
    public List<string> Expect { get; init; } = [];

    /// <summary>Texts that a visible label must contain.</summary>
    public List<string> ExpectText { get; init; } = [];

    /// <summary>Nodes that must not be visible (closed windows).</summary>
    public List<string> Gone { get; init; } = [];

    /// <summary>Seconds the screen is left alone once the expectations hold, so animations end before the picture.</summary>
    public float Settle { get; init; } = 0.6f;

    public float Timeout { get; init; } = 15f;

    /// <summary>Whether the step writes a screenshot (and takes a cell of the contact sheet).</summary>
    public bool Shot { get; init; } = true;
}
