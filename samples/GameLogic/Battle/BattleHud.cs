using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.UI.Graphics;
using Engine.UI.Texts;
using Game.BaseSystem;

namespace GameLogic.Battle;

/// <summary>
/// A fighter's name plate and segmented health bar, kept over its head point through the main and UI cameras and
/// inside its parent (the part of the screen the fight is seen in); the bar shortens with the fighter's health while
/// its segments keep their width.
/// </summary>
public sealed class BattleHud : IDisposable
{
    private const float LIFT = 36;
    private const float PLATE_WIDTH = 160;
    // Centred on the bar: down past its bottom edge and up past the top of the name above it.
    private const float PLATE_HEIGHT = 70;
    private const float BAR_WIDTH = 120;
    private const float BAR_HEIGHT = 14;
    private const float SEGMENT_WIDTH = 12;
    private const float GAP_WIDTH = 2;
    /// <summary>
    /// Indexed by team: 0 is green, 1 is red.
    /// </summary>
    private static readonly Color[] _teamColours = [new(0.3f, 0.85f, 0.4f), new(0.9f, 0.35f, 0.3f)];

    private readonly BattleCharacter _fighter;
    private readonly SceneObject _plate;
    private readonly RectTransform _fill;

    /// <summary>A plate over <paramref name="fighter"/> under <paramref name="parent"/>, kept inside <paramref name="clampRect"/> when one is given.</summary>
    public BattleHud(BattleCharacter fighter, Transform parent, RectTransform? clampRect)
    {
        _fighter = fighter;
        _plate = SceneObject.CreateUI(fighter.DisplayName + "Hud", parent);
        _plate.Layer = parent.SceneObject.Layer;
        // The plate's own rectangle holds its name and bar: it is what is kept inside the clamp rectangle.
        _plate.RectTransform!.SizeDelta = new Vector2(PLATE_WIDTH, PLATE_HEIGHT);
        var label = SampleUI.Child(_plate.Transform, "Name", new Vector2(160, 30), new Vector2(0, 20)).AddComponent<Text>();
        label.Text = fighter.DisplayName;
        label.FontSize = 20;
        label.Alignment = TextAlignment.MiddleCenter;
        label.RaycastTarget = false;
        var bar = SampleUI.Child(_plate.Transform, "Bar", new Vector2(BAR_WIDTH, BAR_HEIGHT), Vector2.Zero);
        var back = bar.AddComponent<Image>();
        back.Color = new Color(0, 0, 0, 0.6f);
        back.RaycastTarget = false;
        var fill = SampleUI.Child(bar.Transform, "Fill", Vector2.Zero, Vector2.Zero);
        _fill = fill.RectTransform!;
        (_fill.AnchorMin, _fill.AnchorMax, _fill.Pivot) = (Vector2.Zero, Vector2.One, new Vector2(0, 0.5f));
        var hp = fill.AddComponent<HpImage>();
        hp.Color = _teamColours[Math.Clamp(fighter.Team, 0, _teamColours.Length - 1)];
        hp.RaycastTarget = false;
        hp.Material = new Material(ShaderNames.UI_HP_SEGMENT);
        hp.SetMaterial();
        hp.SetHp(SEGMENT_WIDTH, GAP_WIDTH);
        var follow = _plate.AddComponent<UIFollowTarget>();
        follow.offsetUIValue = new Vector3(0, LIFT, 0);
        follow.clampRect = clampRect;
        follow.SetTargetTransform(fighter.Points?.HeadUI ?? fighter.Transform);
        fighter.HpChanged += OnHpChanged;
        OnHpChanged(fighter, fighter.HpRatio);
    }

    public void Dispose()
    {
        // Unsubscribe before the plate goes, so that no later health change reaches a destroyed
        // fill and the fighter no longer holds on to this object.
        _fighter.HpChanged -= OnHpChanged;
        SceneObject.Destroy(_plate);
    }

    private void OnHpChanged(BattleCharacter _, float ratio) => _fill.AnchorMax = new Vector2(Math.Clamp(ratio, 0, 1), 1);
}
