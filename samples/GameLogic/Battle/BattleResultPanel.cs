/*
 * Builds the end-of-fight panel as a tree of UI nodes under a given parent and later takes it down
 * again. Build draws the burst's textures pixel by pixel and has the champion's mesh combined from
 * its model, so the panel owns both. Destroy finds them again through the panel's components, as
 * nothing is kept in static state. A panel from Build should therefore end through Destroy, not by
 * destroying its scene object alone.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Models;
using Engine.UI.Controls;
using Engine.UI.Graphics;
using Engine.UI.Texts;
using Game.BaseSystem.Graphics;

namespace GameLogic.Battle;

/// <summary>
/// The result panel: the outcome, a looping burst drawn frame by frame, the champion (one of the fighters left
/// standing) drawn as a 3D model inside the panel, and a button for another fight.
/// </summary>
public static class BattleResultPanel
{
    /// <summary>
    /// Must be at least 2: the radius in BurstFrames divides by one less than this.
    /// </summary>
    private const int BURST_FRAMES = 8;
    private const int BURST_SIZE = 64;

    public static SceneObject Build(Transform parent, ModelAsset championModel, int winner, Action onAgain)
    {
        var layer = parent.SceneObject.Layer;
        var panel = Node("ResultPanel", parent, layer, Vector2.Zero, new Vector2(520, 640));
        panel.AddComponent<Image>().Color = new Color(0.07f, 0.09f, 0.15f, 0.9f);

        var title = Node("Title", panel.Transform, layer, new Vector2(0, 250), new Vector2(480, 90)).AddComponent<Text>();
        // The winner is a team index, and team 0 is the player's side, so 0 reads as a win and any
        // other value as a loss.
        title.Text = winner == 0 ? "胜利" : "失败";
        title.FontSize = 64;
        title.Color = winner == 0 ? new Color(1f, 0.85f, 0.35f) : new Color(0.8f, 0.8f, 0.85f);
        title.Alignment = TextAlignment.MiddleCenter;

        var burst = Node("Burst", panel.Transform, layer, new Vector2(0, 10), new Vector2(400, 400));
        // Kept inactive until the sprites, interval and loop action are set, so the animation is
        // complete when it is switched on. Eight frames of 0.08 s make a loop of 0.64 s.
        burst.SetActive(false);
        burst.AddComponent<Image>().RaycastTarget = false;
        var animation = burst.AddComponent<SpriteAnimation>();
        animation._sprites = BurstFrames();
        animation._frameInterval = 0.08f;
        animation._actionAfterAnimEnd = EAnimActionAfterEnd.Loop;
        burst.SetActive(true);

        var champion = Node("Champion", panel.Transform, layer, new Vector2(0, 10), new Vector2(260, 330));
        // Off for the same reason as the burst: the mesh and material are in place before the
        // renderer becomes active.
        champion.SetActive(false);
        var view = champion.AddComponent<UIMeshRenderer>();
        // Models face +Z, away from whoever looks at the UI: turn the champion round, a little to the side.
        view.mesh = championModel.CombinedMesh(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.85f));
        view.material = new Material(ShaderNames.MODEL, "Champion");
        view.preserveAspect = true;
        champion.SetActive(true);

        var again = Node("BtnAgain", panel.Transform, layer, new Vector2(0, -250), new Vector2(240, 72));
        again.AddComponent<Image>().Color = new Color(0.24f, 0.59f, 0.35f);
        again.AddComponent<Button>().OnClick.AddListener(onAgain);
        var label = Node("Label", again.Transform, layer, Vector2.Zero, new Vector2(240, 72)).AddComponent<Text>();
        label.Text = "再来一次";
        label.FontSize = 30;
        label.Alignment = TextAlignment.MiddleCenter;
        // The label covers the whole button, so it must not take the pointer hits meant for the
        // button's image beneath.
        label.RaycastTarget = false;
        return panel;
    }

    /// <summary>Frees what the panel made for itself (textures of the burst, the champion's mesh).</summary>
    public static void Destroy(SceneObject panel)
    {
        // A panel that is already gone is left alone, so calling this twice does no harm.
        if (panel.IsDestroyed)
        {
            return;
        }
        // Inactive children are searched too, so a hidden panel also gives up its textures. This
        // has to come before the panel is destroyed, since the sprites are reached through its
        // components.
        foreach (var sprite in panel.GetComponentInChildren<SpriteAnimation>(includeInactive: true)?._sprites ?? [])
        {
            sprite.Texture.Destroy();
        }
        panel.GetComponentInChildren<UIMeshRenderer>(includeInactive: true)?.mesh?.Destroy();
        SceneObject.Destroy(panel);
    }

    private static SceneObject Node(string name, Transform parent, int layer, Vector2 position, Vector2 size)
    {
        var obj = SceneObject.CreateUI(name, parent);
        obj.Layer = layer;
        obj.RectTransform!.AnchoredPosition = position;
        obj.RectTransform.SizeDelta = size;
        return obj;
    }

    /// <summary>A golden ring that widens and fades, one texture per frame.</summary>
    private static Sprite[] BurstFrames()
    {
        var frames = new Sprite[BURST_FRAMES];
        const float half = BURST_SIZE / 2f;
        for (var f = 0; f < BURST_FRAMES; f++)
        {
            var texture = new Texture2D(BURST_SIZE, BURST_SIZE, null, $"burst{f}");
            // The radius grows from 0.3 to 0.95 of the half size, 9.6 to 30.4 pixels, while the
            // fade drops from 1 to 0.125, so the last frame is still faintly visible.
            var radius = half * (0.3f + 0.65f * f / (BURST_FRAMES - 1));
            var fade = 1f - (float)f / BURST_FRAMES;
            for (var y = 0; y < BURST_SIZE; y++)
            {
                for (var x = 0; x < BURST_SIZE; x++)
                {
                    // Distance from the pixel's centre to the ring's line, inside or outside
                    // alike; the half pixel keeps the ring symmetrical in the texture.
                    var d = MathF.Abs(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(half)) - radius);
                    // Opacity falls evenly to zero 3 pixels from the line. At 1.5 pixels in frame
                    // 4 it is 0.5 * 0.5 = 0.25.
                    var a = MathF.Max(0, 1 - d / 3f) * fade;
                    texture.SetPixel(x, y, new Color(1f, 0.8f, 0.3f, a));
                }
            }
            frames[f] = new Sprite(texture);
        }
        return frames;
    }
}
