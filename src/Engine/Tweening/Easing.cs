/*
 * Turns a tween's linear progress into eased progress. Evaluate settles both ends itself and picks
 * a formula for the values between, leaving the bounce to OutBounce; TweenCore.Step calls it with
 * elapsed time over duration.
 */
namespace Engine.Tweening;

/// <summary>The shapes of <see cref="Ease"/>: each maps progress 0..1 to 0 at the start and 1 at the end.</summary>
public static class Easing
{
    private const float BackC1 = 1.70158f;
    /// <summary>
    /// One more than BackC1, so the cubic and square terms differ by exactly 1 and InBack lands on
    /// 1.
    /// </summary>
    private const float BackC3 = BackC1 + 1f;
    private const float ElasticC4 = 2f * MathF.PI / 3f;

    public static float Evaluate(Ease ease, float t)
    {
        // The ends return exact values, so rounding in the formulas cannot shift the start or the
        // end.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Square(-2f * t + 2f) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InBack => BackC3 * t * t * t - BackC1 * t * t,
            Ease.OutBack => 1f + BackC3 * Cube(t - 1f) + BackC1 * Square(t - 1f),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticC4) + 1f,
            Ease.OutBounce => OutBounce(t),
            _ => t,
        };
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// Four parabolas of equal steepness, each shifted to its own low point. For t = 0.5 the second
    /// applies: t becomes about -0.045 and the result about 0.766.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }

        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }

        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
