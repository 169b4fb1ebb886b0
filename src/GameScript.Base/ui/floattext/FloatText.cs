using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Framework.Tweens;
using Engine.UI.Layout;
using goskin;

namespace Game.BaseSystem;

/// <summary>
/// The general toast: a text on a background that grows with it, popping in at the centre of the top UI root,
/// resting, then floating up 60 units while fading; 2.16 s in all. A new toast pushes the ones still on screen up
/// until they clear it, so a burst stays readable. Any code shows one with <see cref="Show"/>.
/// </summary>
public sealed class FloatText : FloatTextQueue<FloatText.FloatTextItem>
{
    public const string VIEW_LOCATION = "FloatText";

    /// <summary>How far the text floats up while it fades, in canvas units.</summary>
    public const float FLOAT_DISTANCE = 60f;

    /// <summary>Space kept between a new toast's box and the one it pushes up.</summary>
    public const float STACK_GAP = 8f;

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

    protected override void Begin(FloatingItemBase item, in FloatTextItem request)
    {
        var toast = (FloatingItem)item;
        toast.Init(request.showText, request.isShowBg);
        // The newest toast still on screen must clear this one (its box's height for this text, before its
        // layout has run); the ones above it move with it and keep their spacing.
        FloatingItem? lowest = null;
        foreach (var shown in FloatingItems)
        {
            if (!shown.IsComplete)
            {
                lowest = (FloatingItem)shown;
            }
        }
        if (lowest == null)
        {
            return;
        }
        var clear = LayoutUtility.GetPreferredSize(toast.ViewRect, 1) / 2 + STACK_GAP + lowest.ViewRect.Size.Y / 2;
        var push = clear - lowest.ViewRect.AnchoredPosition.Y;
        if (push <= 0)
        {
            return;
        }
        foreach (var shown in FloatingItems)
        {
            if (!shown.IsComplete)
            {
                ((FloatingItem)shown).Lift(push);
            }
        }
    }

    public sealed class FloatingItem : FloatingItemBase
    {
        private readonly FloatTextSkin _skin;
        private readonly Action _onFadeUpdate;
        private Color _textColor;
        private float _fadeElapsed;

        // How far newer toasts have pushed this one up.
        private float _lift;

        internal FloatingItem(SceneObject view, List<FloatingItemBase> pool) : base(view, pool)
        {
            _skin = new FloatTextSkin(view);
            _onFadeUpdate = OnFadeUpdate;
        }

        internal FloatTextSkin Skin => _skin;

        internal void Lift(float by)
        {
            _lift += by;
            ViewRect.AnchoredPosition += new Vector2(0, by);
        }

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
            _lift = 0;
            SetAlpha(1);
            Play(Tween.Sequence(
                Tween.Scale(tf, new Vector3(0.8f), new Vector3(1.1f), 0.12f),
                Tween.Scale(tf, new Vector3(1.1f), Vector3.One, 0.04f),
                Tween.Delay(1f),
                Tween.Timer(1f, _onFadeUpdate)));
        }

        // Game time, not real time: a paused game holds the text where it is. The float is set from the time
        // rather than tweened, so a push from a newer toast adds to it.
        private void OnFadeUpdate()
        {
            _fadeElapsed += Time.DeltaTime;
            var done = Math.Clamp(_fadeElapsed, 0, 1);
            ViewRect.AnchoredPosition = new Vector2(0, _lift + FLOAT_DISTANCE * done);
            SetAlpha(1 - done);
        }

        private void SetAlpha(float alpha)
        {
            _skin.contentText.Color = _textColor with { A = alpha };
            _skin.imageAlpha.Color = Color.White with { A = alpha };
        }
    }
}
