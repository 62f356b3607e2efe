namespace Glowlane.Engine;

/// <summary>
/// A colour ramp over [0, 1]: colour and alpha keys evaluated separately, each blended linearly between
/// its neighbouring keys and held constant before the first and after the last. A new gradient is opaque white.
/// </summary>
public sealed class Gradient
{
    GradientColorKey[] colors = [new(Color.white, 0f), new(Color.white, 1f)];
    GradientAlphaKey[] alphas = [new(1f, 0f), new(1f, 1f)];

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    /// <summary>A copy of the colour keys in time order; setting stores a sorted copy.</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])colors.Clone();
        set
        {
            colors = value.OrderBy(static k => k.time).ToArray();
        }
    }

    /// <summary>A copy of the alpha keys in time order; setting stores a sorted copy.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])alphas.Clone();
        set
        {
            alphas = value.OrderBy(static k => k.time).ToArray();
        }
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    public Color Evaluate(float time)
    {
        Color c = EvaluateColor(time);
        c.a = EvaluateAlpha(time);
        return c;
    }

    Color EvaluateColor(float t)
    {
        GradientColorKey[] k = colors;
        if (k.Length == 0) return Color.white;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            float span = k[i].time - k[i - 1].time;
            return Color.Lerp(k[i - 1].color, k[i].color, span > 0f ? (t - k[i - 1].time) / span : 1f);
        }
        return k[^1].color;
    }

    float EvaluateAlpha(float t)
    {
        GradientAlphaKey[] k = alphas;
        if (k.Length == 0) return 1f;
        if (t <= k[0].time) return k[0].alpha;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            float span = k[i].time - k[i - 1].time;
            return Mathf.Lerp(k[i - 1].alpha, k[i].alpha, span > 0f ? (t - k[i - 1].time) / span : 1f);
        }
        return k[^1].alpha;
    }
}
