/*
 * Nine anchors stored row by row: value / 3 gives the row, value % 3 the column, so LowerCenter
 * (7) is 2, 1.
 */
namespace Engine.Core.Graphics;

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
