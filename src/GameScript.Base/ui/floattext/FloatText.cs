using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Framework.Tweens;
using goskin;

namespace Game.BaseSystem;

/// <summary>
/// The general toast: a line of text on a background that pops in at the centre of the top UI root, rests,
/// then floats up 60 units while fading; 2.16 s in all. Any code shows one with <see cref="Show"/>.
/// </summary>
public sealed class FloatText : FloatTextQueue<FloatText.FloatTextItem>
{
    public const string VIEW_LOCATION = "FloatText";

    /// <summary>How far the text floats up while it fades, in canvas units.</summary>
    public const float FLOAT_DISTANCE = 60f;

    public readonly record struct FloatTextItem(string showText, bool isShowBg);

    protected override string TemplateLocation => VIEW_LOCATION;

    public const string LOG_PREFIX = "[FloatText] ";

    /// <summary>
    /// Queues a toast and logs its text (what a player was told, for support and for tests). <paramref name="isShowBg"/>
    /// has no effect: every toast shows its background.
    /// </summary>
    public static void Show(string text, bool isShowBg = true)
    {
        text ??= "";
        GameLogger.Info(LOG_PREFIX + text);
        Enqueue(new FloatTextItem(text, true));
    }

    protected override FloatingItemBase CreateItem(SceneObject view, List<FloatingItemBase> pool) => new FloatingItem(view, pool);

    protected override void Begin(FloatingItemBase item, in FloatTextItem request) =>
        ((FloatingItem)item).Init(request.showText, request.isShowBg);

    public sealed class FloatingItem : FloatingItemBase
    {
        private readonly FloatTextSkin _skin;
        private readonly Action _onFadeUpdate;
        private Color _textColor;
        private float _fadeElapsed;

        internal FloatingItem(SceneObject view, List<FloatingItemBase> pool) : base(view, pool)
        {
            _skin = new FloatTextSkin(view);
            _onFadeUpdate = OnFadeUpdate;
        }

        internal FloatTextSkin Skin => _skin;

        internal void Init(string text, bool isBgShow)
        {
            Activate();
            _skin.contentText.Text = text;
            _skin.bgImage.Enabled = isBgShow;
            PlayAnimation();
        }

        private void PlayAnimation()
        {
            var tf = ViewRect;
            tf.LocalPosition = Vector3.Zero;
            _textColor = _skin.contentText.Color;
            _fadeElapsed = 0;
            SetAlpha(1);
            Play(Tween.Sequence(
                Tween.Scale(tf, new Vector3(0.8f), new Vector3(1.1f), 0.12f),
                Tween.Scale(tf, new Vector3(1.1f), Vector3.One, 0.04f),
                Tween.Delay(1f),
                Tween.Parallel(
                    Tween.AnchoredPosition(tf, Vector2.Zero, new Vector2(0, FLOAT_DISTANCE), 1f),
                    Tween.Timer(1f, _onFadeUpdate))));
        }

        // Game time, not real time: a paused game holds the text where it is.
        private void OnFadeUpdate()
        {
            _fadeElapsed += Time.DeltaTime;
            SetAlpha(Math.Clamp(1 - _fadeElapsed, 0, 1));
        }

        private void SetAlpha(float alpha)
        {
            _skin.contentText.Color = _textColor with { A = alpha };
            _skin.imageAlpha.Color = Color.White with { A = alpha };
        }
    }
}
