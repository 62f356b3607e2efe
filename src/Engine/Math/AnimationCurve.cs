namespace Glowlane.Engine;

/// <summary>
/// A curve through keys with tangents: cubic Hermite between neighbouring keys, constant before the
/// first key and after the last. An infinite tangent makes a step (the segment holds its first value).
/// A curve without keys evaluates to 0.
/// </summary>
[Serializable]
public sealed class AnimationCurve : ICloneable
{
    Keyframe[] sorted;

    public AnimationCurve() { sorted = []; }

    public AnimationCurve(params Keyframe[] keys) { sorted = Sorted(keys); }

    /// <summary>An independent copy (objects copied by Instantiate get their own curve).</summary>
    public object Clone() => new AnimationCurve(sorted);

    /// <summary>A copy of the keys in time order; setting stores a sorted copy.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])sorted.Clone();
        set => sorted = Sorted(value);
    }

    public int length => sorted.Length;

    public Keyframe this[int index] => sorted[index];

    /// <summary>Adds a key with flat tangents and returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < sorted.Length && sorted[i].time <= key.time) i++;
        var grown = new Keyframe[sorted.Length + 1];
        Array.Copy(sorted, grown, i);
        grown[i] = key;
        Array.Copy(sorted, i, grown, i + 1, sorted.Length - i);
        sorted = grown;
        return i;
    }

    public float Evaluate(float time)
    {
        Keyframe[] k = sorted;
        if (k.Length == 0) return 0f;
        if (time <= k[0].time) return k[0].value;
        if (time >= k[^1].time) return k[^1].value;
        int i = 1;
        while (k[i].time < time) i++;
        return Hermite(k[i - 1], k[i], time);
    }

    static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float m0 = a.outTangent, m1 = b.inTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.value
            + (s3 - 2f * s2 + s) * dt * m0
            + (-2f * s3 + 3f * s2) * b.value
            + (s3 - s2) * dt * m1;
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>An S-shaped ease with flat tangents at both keys.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    // OrderBy is stable, so keys at equal times keep their order.
    static Keyframe[] Sorted(Keyframe[] keys) => keys.OrderBy(static k => k.time).ToArray();
}
