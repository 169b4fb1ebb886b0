/*
 * Turns linear progress into eased progress with one formula per Ease member. DurationNode calls
 * Evaluate on each tick with elapsed time over duration and hands the result to its Apply. Nothing
 * is stored between calls, and the three bounce curves are all built from OutBounce.
 */
namespace Engine.Framework.Tweens;

/// <summary>The easing curves: progress 0..1 in, eased progress out; every curve maps 0 to 0 and 1 to 1.</summary>
public static class Easing
{
    /// <summary>
    /// Weighs the square term against the cubic one in the Back curves, which therefore leave the
    /// 0..1 range on the way: OutBack at t = 0.5 gives 1 - 0.338 + 0.425, about 1.088.
    /// </summary>
    private const float BACK = 1.70158f;
    private const float BACK_IN_OUT = BACK * 1.525f;
    /// <summary>
    /// Multiplied by t * 10, this gives a sine period of 3 units, or 0.3 of the progress.
    /// </summary>
    private const float ELASTIC = 2f * MathF.PI / 3f;
    /// <summary>
    /// Multiplied by 20 * t, the period is 4.5 units, or 0.225 of the progress.
    /// </summary>
    private const float ELASTIC_IN_OUT = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        // Exact ends: a tween's last frame lands on its target value.
        if (t <= 0)
        {
            return 0;
        }
        if (t >= 1)
        {
            return 1;
        }
        // The InOut formulas switch at t = 0.5, where both halves give 0.5. The exponential ones
        // miss their ends slightly (InExpo nears 2^-10 at 0), so they rely on the checks above.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
            Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => 1 - MathF.Pow(1 - t, 4),
            Ease.InOutQuart => t < 0.5f ? 8 * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 4) / 2,
            Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.InExpo => MathF.Pow(2, 10 * t - 10),
            Ease.OutExpo => 1 - MathF.Pow(2, -10 * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
            Ease.InBack => (BACK + 1) * t * t * t - BACK * t * t,
            Ease.OutBack => 1 + (BACK + 1) * MathF.Pow(t - 1, 3) + BACK * MathF.Pow(t - 1, 2),
            Ease.InOutBack => t < 0.5f
                ? MathF.Pow(2 * t, 2) * ((BACK_IN_OUT + 1) * 2 * t - BACK_IN_OUT) / 2
                : (MathF.Pow(2 * t - 2, 2) * ((BACK_IN_OUT + 1) * (t * 2 - 2) + BACK_IN_OUT) + 2) / 2,
            Ease.InElastic => -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * ELASTIC),
            Ease.OutElastic => MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * ELASTIC) + 1,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * ELASTIC_IN_OUT)) / 2
                : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * ELASTIC_IN_OUT) / 2 + 1,
            Ease.InBounce => 1 - OutBounce(1 - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing."),
        };
    }

    /// <summary>
    /// Four parabolas that meet at 1. Because n equals d * d, the first reaches 1 at t = 1 / d;
    /// there the second has t = -0.5 / d, giving 0.25 + 0.75 = 1. The added constants are the low
    /// points between bounces.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d)
        {
            return n * t * t;
        }
        if (t < 2 / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
