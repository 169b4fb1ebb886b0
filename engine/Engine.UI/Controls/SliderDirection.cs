/*
 * Names which end stands for 0 and where values grow.
 */
namespace Engine.UI.Controls;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
