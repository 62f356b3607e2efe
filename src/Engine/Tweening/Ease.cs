namespace Glowlane.Engine;

/// <summary>Shapes of a tween's progress.</summary>
public enum Ease
{
    Linear,
    OutCubic,
    InCubic,
    InOutCubic,
    OutElastic,
    OutQuad,
    InQuad,
    OutBack,
}

/// <summary>Maps a linear progress t in [0, 1] to eased progress (0 at t = 0, 1 at t = 1).</summary>
public static class EaseEvaluator
{
    const float BackOvershoot = 1.70158f;
    const float DefaultElasticPeriod = 0.3f;

    /// <summary>Eased progress; <paramref name="t"/> is clamped to [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Mathf.Clamp01(t);
        switch (ease)
        {
            case Ease.OutCubic: { float k = 1f - t; return 1f - k * k * k; }
            case Ease.InCubic: return t * t * t;
            case Ease.InOutCubic:
                if (t < 0.5f) return 4f * t * t * t;
                { float k = -2f * t + 2f; return 1f - k * k * k * 0.5f; }
            case Ease.OutElastic: return OutElastic(t, 1f, DefaultElasticPeriod);
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InQuad: return t * t;
            case Ease.OutBack:
                { float k = t - 1f; return 1f + (BackOvershoot + 1f) * k * k * k + BackOvershoot * k * k; }
            default: return t;
        }
    }

    /// <summary>
    /// Elastic out: 1 + a · 2^(−10t) · sin((t − s) · 2π / period); amplitudes below 1 act as 1,
    /// as they would otherwise not reach the target.
    /// </summary>
    public static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        if (period <= 0f) period = DefaultElasticPeriod;
        float s;
        if (amplitude < 1f)
        {
            amplitude = 1f;
            s = period / 4f;
        }
        else s = period / (2f * MathF.PI) * MathF.Asin(1f / amplitude);
        return 1f + amplitude * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period);
    }
}
