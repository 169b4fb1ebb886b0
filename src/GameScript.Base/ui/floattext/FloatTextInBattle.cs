using System.Numerics;
using Engine.Core.Scene;
using Engine.Framework.Tweens;
using Engine.Scene.Animation;
using goskin;

namespace Game.BaseSystem;

/// <summary>
/// The battle notice naming two players, shown at a height below the top edge of the top UI root; its view's
/// "FloatUp" animation does the motion and the item ends 1 s after it started.
/// </summary>
public sealed class FloatTextInBattle : FloatTextQueue<FloatTextInBattle.FloatTextItem>
{
    public const string VIEW_LOCATION = "FloatTextInBattle";
    public const string FLOAT_UP_STATE = "FloatUp";

    /// <summary>Seconds from the start of an item to its end, whatever the animation's length.</summary>
    public const float ITEM_DURATION = 1f;

    /// <param name="startPosY">Canvas units relative to the top edge; negative values lie below it.</param>
    /// <param name="leftPlayerName">Name shown on the left.</param>
    /// <param name="rightPlayerName">Name shown on the right.</param>
    /// <param name="isShowBg">Whether the notice's background shows.</param>
    public readonly record struct FloatTextItem(float startPosY, string leftPlayerName, string rightPlayerName, bool isShowBg);

    protected override string TemplateLocation => VIEW_LOCATION;

    public static void Show(float startPosY, string leftPlayerName, string rightPlayerName, bool isShowBg = true) =>
        Enqueue(new FloatTextItem(startPosY, leftPlayerName ?? "", rightPlayerName ?? "", isShowBg));

    protected override FloatingItemBase CreateItem(SceneObject view, List<FloatingItemBase> pool) => new FloatingItem(view, pool);

    protected override void Begin(FloatingItemBase item, in FloatTextItem request) =>
        ((FloatingItem)item).Init(request.startPosY, request.leftPlayerName, request.rightPlayerName, request.isShowBg);

    public sealed class FloatingItem : FloatingItemBase
    {
        private static readonly Vector2 _topCentre = new(0.5f, 1f);

        private readonly FloatTextInBattleSkin _skin;
        private readonly Animator? _animator;

        internal FloatingItem(SceneObject view, List<FloatingItemBase> pool) : base(view, pool)
        {
            _skin = new FloatTextInBattleSkin(view);
            _animator = view.GetComponent<Animator>();
        }

        internal FloatTextInBattleSkin Skin => _skin;

        internal void Init(float startPosY, string leftText, string rightText, bool isBgShow)
        {
            Activate();
            var tf = ViewRect;
            tf.AnchorMin = _topCentre;
            tf.AnchorMax = _topCentre;
            tf.LocalPosition = Vector3.Zero;
            tf.AnchoredPosition = new Vector2(0, startPosY);
            _skin.leftPlayerText.Text = leftText;
            _skin.rightPlayerText.Text = rightText;
            _skin.bgImage.SetActive(isBgShow);
            _animator?.Play(FLOAT_UP_STATE);
            Play(Tween.Delay(ITEM_DURATION));
        }
    }
}
