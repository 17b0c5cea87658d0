namespace Ondravel.Engine.Tweens;

/// <summary>The easing curves of <see cref="Ease"/>.</summary>
public static class Easing
{
    /// <summary>How far the back curves overshoot (the usual 10 %).</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>
    /// The eased progress at time progress <paramref name="t"/>, clamped to 0..1 first. Every curve gives exactly
    /// 0 at 0 and 1 at 1, so a finished tween lands on its end value; the back curves leave 0..1 in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f))
            return 0f;
        if (t >= 1f)
            return 1f;
        switch (ease)
        {
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart:
                return Pow(t, 4);
            case Ease.OutQuart:
                return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart:
                return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InBack:
                return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case Ease.InOutBack:
            {
                const float C = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? 2f * t * 2f * t * ((C + 1f) * 2f * t - C) / 2f
                    : (Pow(2f * t - 2f, 2) * ((C + 1f) * (2f * t - 2f) + C) + 2f) / 2f;
            }
            default:
                return t;
        }
    }

    private static float Pow(float x, int power)
    {
        float result = x;
        for (int i = 1; i < power; i++)
            result *= x;
        return result;
    }
}
