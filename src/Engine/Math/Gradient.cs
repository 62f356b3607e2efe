namespace Glowlane.Engine;

/// <summary>
/// A colour ramp over [0, 1]: colour and alpha keys evaluated separately, each blended linearly between
/// its neighbouring keys and held constant before the first and after the last. A new gradient is opaque white.
/// </summary>
[Serializable]
public sealed class Gradient : ICloneable
{
    GradientColorKey[] colors = [new(Color.white, 0f), new(Color.white, 1f)];
    GradientAlphaKey[] alphas = [new(1f, 0f), new(1f, 1f)];

    public Gradient() { }

    /// <summary>An independent copy (objects copied by Instantiate get their own gradient).</summary>
    public object Clone() => new Gradient(colors, alphas);

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    /// <summary>A copy of the colour keys in time order; setting stores a sorted copy.</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])colors.Clone();
        set
        {
            colors = SortedCopy(value);
        }
    }

    /// <summary>A copy of the alpha keys in time order; setting stores a sorted copy.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])alphas.Clone();
        set
        {
            alphas = SortedCopy(value);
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
        Locate(k, t, out int lo, out int hi, out float blend);
        return Color.Lerp(k[lo].color, k[hi].color, blend);
    }

    float EvaluateAlpha(float t)
    {
        GradientAlphaKey[] k = alphas;
        if (k.Length == 0) return 1f;
        Locate(k, t, out int lo, out int hi, out float blend);
        return Mathf.Lerp(k[lo].alpha, k[hi].alpha, blend);
    }

    /// <summary>The neighbouring keys around <paramref name="t"/> and the blend between them; the end key alone outside the keys.</summary>
    // Generic over the key struct (not a delegate): the colour projection evaluates gradients every frame.
    static void Locate<TKey>(TKey[] keys, float t, out int lo, out int hi, out float blend) where TKey : struct, IGradientKey
    {
        blend = 0f;
        lo = hi = 0;
        if (t <= keys[0].keyTime) return;
        for (int i = 1; i < keys.Length; i++)
        {
            float end = keys[i].keyTime;
            if (t > end) continue;
            float start = keys[i - 1].keyTime;
            lo = i - 1;
            hi = i;
            blend = end > start ? (t - start) / (end - start) : 1f;
            return;
        }
        lo = hi = keys.Length - 1;
    }

    /// <summary>A copy in time order; keys of the same time keep their order (a gradient has a handful of keys).</summary>
    static TKey[] SortedCopy<TKey>(TKey[] keys) where TKey : struct, IGradientKey
    {
        ArgumentNullException.ThrowIfNull(keys);
        var s = (TKey[])keys.Clone();
        for (int i = 1; i < s.Length; i++)
        {
            TKey k = s[i];
            int j = i - 1;
            for (; j >= 0 && s[j].keyTime.CompareTo(k.keyTime) > 0; j--) s[j + 1] = s[j];
            s[j + 1] = k;
        }
        return s;
    }
}

/// <summary>A key of a <see cref="Gradient"/>: what it sorts and searches by.</summary>
internal interface IGradientKey
{
    float keyTime { get; }
}
