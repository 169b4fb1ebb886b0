using Engine.Core.Diagnostics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.UI.Controls;
using Engine.UI.Graphics;
using Engine.UI.Templates;

namespace Game.BaseSystem;

/// <summary>
/// A health-bar image whose segment pattern keeps its scale while the bar shrinks: the texture is cut to the
/// slider's value instead of being stretched, and the segment widths live on the bar's own material.
/// </summary>
[ViewComponent("HpImage")]
public sealed class HpImage : RawImage
{
    private const string DEFAULT_SHADER = "Default";

    /// <summary>The slider whose value is the health fraction; found on the image's grandparent when not set.</summary>
    public Slider? _hpSlider;

    private Material? _mat;

    /// <summary>Gives the bar its own copy of its material, so the values set later apply to this bar only.</summary>
    public void SetMaterial()
    {
        var material = Material;
        if (material == null || ReferenceEquals(material, _mat) || material.Shader == DEFAULT_SHADER)
        {
            return;
        }
        _mat = new Material(material);
        Material = _mat;
    }

    public void SetHp(float hpWidth, float gapWidth)
    {
        var material = Material;
        if (material == null)
        {
            Log.Error("血条材质为null!");
            return;
        }
        material.SetFloat(UIHelper.HP_SEGMENT_WIDTH, hpWidth);
        material.SetFloat(UIHelper.GAP_WIDTH, gapWidth);
    }

    protected override void OnAwake() => RectTransform.SizeChanged += OnSizeChanged;

    protected override void OnDestroy()
    {
        RectTransform.SizeChanged -= OnSizeChanged;
        if (_mat != null && ReferenceEquals(Material, _mat))
        {
            Material = null;
        }
        _mat = null;
    }

    private void OnSizeChanged(RectTransform _)
    {
        _hpSlider ??= Transform.Parent?.Parent?.SceneObject.GetComponent<Slider>();
        if (_hpSlider != null)
        {
            UvRect = new Rect(0, 0, _hpSlider.Value, 1);
        }
    }
}
