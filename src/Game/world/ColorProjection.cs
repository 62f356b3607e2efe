/// <summary>
/// Paints colours by H position into colour arrays that span an H range: road emission bands and cube
/// pack colours. An array of N entries spans [cs, ce]; entry i stands for cs + i/N·(ce − cs). A colour,
/// fade or gradient given over [gs, ge] is written into the entries that fall inside that range.
/// Everything works in place and allocates nothing.
/// </summary>
public static class ColorProjection
{
    /// <summary>
    /// Entries <paramref name="first"/>..<paramref name="last"/> of an <paramref name="n"/>-entry array over
    /// [cs, ce] that fall inside [gs, ge], and the gradient position of the first written entry
    /// (<paramref name="shift"/>) and per entry after it (<paramref name="step"/>). The scale stretches the
    /// step only. An empty overlap gives last &lt; first.
    /// </summary>
    public static void GradProjection(float cs, float ce, float gs, float ge, float scale, int n,
        out int first, out int last, out float shift, out float step)
    {
        first = 0;
        last = n - 1;
        shift = 0f;
        step = (ce - cs) / (ge - gs) / n * scale;
        if (cs > gs) shift = (cs - gs) / (ge - gs);
        else first = FirstIndex(cs, ce, gs, n);
        if (ce > ge) last = LastIndex(cs, ce, ge, n);
    }

    /// <summary>Red, green and blue of the entries inside [gs, ge] become <paramref name="color"/>'s; alpha stays.</summary>
    public static void ProjectColor(Color color, Vector4[] array, float cs, float ce, float gs, float ge)
    {
        if (!Overlaps(cs, ce, gs, ge)) return;
        int n = array.Length;
        int first = gs > cs ? FirstIndex(cs, ce, gs, n) : 0;
        int last = ce > ge ? LastIndex(cs, ce, ge, n) : n - 1;
        for (int i = first; i <= last; i++)
        {
            ref Vector4 e = ref array[i];
            e.x = color.r;
            e.y = color.g;
            e.z = color.b;
        }
    }

    /// <summary>
    /// The gradient laid over [gs, ge] (stretched by <paramref name="scale"/>) writes red, green and blue
    /// of the entries inside it; <paramref name="reversed"/> mirrors the array (a pack's nearest cube is its last slot).
    /// </summary>
    public static void ProjectGradient(Gradient gradient, Vector4[] array, float cs, float ce, float gs, float ge,
        float scale, bool reversed) =>
        LayGradient(gradient, array, cs, ce, gs, ge, scale, blend: false, 1f, reversed);

    /// <summary>As <see cref="ProjectGradient"/>, mixed over the existing colour by the gradient's alpha times <paramref name="opacity"/>.</summary>
    public static void ProjectBlendGradient(Gradient gradient, Vector4[] array, float cs, float ce, float gs, float ge,
        float scale, float opacity, bool reversed) =>
        LayGradient(gradient, array, cs, ce, gs, ge, scale, blend: true, opacity, reversed);

    static void LayGradient(Gradient gradient, Vector4[] array, float cs, float ce, float gs, float ge,
        float scale, bool blend, float opacity, bool reversed)
    {
        if (!Spreads(cs, ce, gs, ge)) return;
        int n = array.Length;
        GradProjection(cs, ce, gs, ge, scale, n, out int first, out int last, out float shift, out float step);
        for (int k = 0; k <= last - first; k++)
        {
            Color c = gradient.Evaluate(shift + step * k);
            ref Vector4 e = ref array[Index(first, k, n, reversed)];
            // Laid on: the gradient's colour outright; blended: over the existing one by its alpha.
            float a = blend ? c.a * opacity : 1f;
            float keep = blend ? 1f - a : 0f;
            e.x = blend ? keep * e.x + a * c.r : c.r;
            e.y = blend ? keep * e.y + a * c.g : c.g;
            e.z = blend ? keep * e.z + a * c.b : c.b;
        }
    }

    /// <summary>
    /// <paramref name="color"/> at full strength at gs, giving way to the existing colour towards ge:
    /// entry = g·entry + (1 − g)·colour with g the entry's gradient position (not clamped).
    /// </summary>
    public static void ProjectColorFade(Color color, Vector4[] array, float cs, float ce, float gs, float ge,
        float scale, bool reversed)
    {
        if (!Spreads(cs, ce, gs, ge)) return;
        int n = array.Length;
        GradProjection(cs, ce, gs, ge, scale, n, out int first, out int last, out float shift, out float step);
        for (int k = 0; k <= last - first; k++)
        {
            float g = shift + step * k;
            ref Vector4 e = ref array[Index(first, k, n, reversed)];
            e.x = g * e.x + (1f - g) * color.r;
            e.y = g * e.y + (1f - g) * color.g;
            e.z = g * e.z + (1f - g) * color.b;
        }
    }

    /// <summary>
    /// Full colours (alpha included) of the gradient over entries <paramref name="start"/>..<paramref name="count"/> − 1,
    /// from the last entry backwards: entry count − 1 − i gets position i·scale/(count − 1) − shift, so the
    /// last entry (a pack's nearest cube) is at −shift and entry 0 at scale − shift.
    /// </summary>
    public static void ProjectReverse(Gradient gradient, Vector4[] array, int start, int count, float scale, float shift)
    {
        // One entry has no spread to divide; it takes the start of the gradient.
        float perEntry = count > 1 ? scale / (count - 1) : 0f;
        for (int i = start; i < count; i++)
        {
            Color c = gradient.Evaluate(i * perEntry - shift);
            array[count - 1 - i] = new Vector4(c.r, c.g, c.b, c.a);
        }
    }

    /// <summary>How far a line's highlight reaches along the gradient: (hit / total)^0.7.</summary>
    public static float HitProgress(int hit, int total) => total > 0 ? MathF.Pow((float)hit / total, 0.7f) : 0f;

    /// <summary>
    /// The wave's strength at <paramref name="wavePos"/> ahead of the rider: 1 up to
    /// fullDecayDistance − decayLength, falling linearly to 0 at <paramref name="fullDecayDistance"/>.
    /// </summary>
    public static float WaveOpacity(float wavePos, float decayLength, float fullDecayDistance) =>
        1f - Mathf.InverseLerp(fullDecayDistance - decayLength, fullDecayDistance, wavePos);

    // The array's range length divides every index; a zero-length one has no entries to place.
    static bool Overlaps(float cs, float ce, float gs, float ge) => !(ce < gs || cs > ge) && ce > cs;

    // Gradient positions divide by the target's length too; a solid colour needs no spread and keeps its one entry.
    static bool Spreads(float cs, float ce, float gs, float ge) => Overlaps(cs, ce, gs, ge) && ge > gs;

    static int FirstIndex(float cs, float ce, float gs, int n) => Math.Max((int)MathF.Ceiling((gs - cs) / (ce - cs) * n), 0);

    static int LastIndex(float cs, float ce, float ge, int n) => Math.Min((int)MathF.Floor((1f - (ce - ge) / (ce - cs)) * n), n - 1);

    static int Index(int first, int k, int n, bool reversed) => reversed ? n - 1 - first - k : first + k;
}
