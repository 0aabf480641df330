namespace Engine.Tweening;

/// <summary>The shapes of <see cref="Ease"/>: each maps progress 0..1 to 0 at the start and 1 at the end.</summary>
public static class Easing
{
    private const float BackC1 = 1.70158f;
    private const float BackC3 = BackC1 + 1f;
    private const float ElasticC4 = 2f * MathF.PI / 3f;

    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (-2f * t + 2f) * (-2f * t + 2f) / 2f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
            {
                float u = 1f - t;
                return 1f - u * u * u;
            }

            case Ease.InOutCubic:
            {
                if (t < 0.5f)
                {
                    return 4f * t * t * t;
                }

                float u = -2f * t + 2f;
                return 1f - u * u * u / 2f;
            }

            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InBack:
                return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + BackC3 * u * u * u + BackC1 * u * u;
            }

            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticC4) + 1f;
            case Ease.OutBounce:
                return OutBounce(t);
            default:
                return t;
        }
    }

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
