namespace Engine.UI.Graphics;

/// <summary>
/// Clips its children to the rectangle of the graphic on the same object. With <see cref="ShowMaskGraphic"/>
/// off that graphic itself is not drawn (it only shapes the clip).
/// </summary>
public sealed class Mask : RectMask
{
    private bool _showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set => SetDrawn(ref _showMaskGraphic, value);
    }
}
