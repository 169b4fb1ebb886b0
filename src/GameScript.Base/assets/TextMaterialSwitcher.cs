using Engine.Core.Graphics;
using Engine.Core.Scene;
using Engine.UI.Texts;

namespace Game.BaseSystem;

/// <summary>Switches the font material of the text on its object among materials set in the scene.</summary>
public class TextMaterialSwitcher : Component
{
    public Material[]? materials;

    private TextGraphic? _text;
    private bool _inited;

    /// <summary>Finds the text component; runs once.</summary>
    public void Init()
    {
        if (_inited)
        {
            return;
        }
        _inited = true;
        _text = GetComponent<TextGraphic>();
    }

    /// <summary>Gives the text the material at <paramref name="index"/>; an index outside the array is ignored.</summary>
    public void SetMaterial(int index)
    {
        Init();
        if (materials == null || index < 0 || index >= materials.Length)
        {
            return;
        }
        if (_text is { IsDestroyed: false } text)
        {
            text.Material = materials[index];
        }
    }

    protected override void OnAwake() => Init();
}
