/*
 * Two colour structs convert into each other implicitly: Color does its arithmetic in floats and
 * its operators don't clamp, while Color32 stores bytes. Hex text is parsed to bytes first and
 * reaches Color through that conversion. Going to Color32 clamps each channel to [0, 1] and
 * rounds, so intensity above 1 is lost there, while a byte colour turned into floats and back
 * keeps its values. The == operator of Color compares through Vector4, whereas Equals and the hash
 * code work on the raw channels.
 */
namespace Glowlane.Engine;

/// <summary>A linear RGBA colour with float channels; values above 1 carry emission intensity.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new(1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f);
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f);
    public static Color green => new(0f, 1f, 0f);
    public static Color blue => new(0f, 0f, 1f);
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Only the factor is clamped, so a factor of 1.5 gives y itself, while channels above 1
        // blend unharmed.
        t = Mathf.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static Color FromHex(string hex)
    {
        string s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"bad colour \"{hex}\": expected #rrggbb or #rrggbbaa");
        // Reads the two hex digits starting at i; text that isn't hexadecimal makes byte.Parse
        // throw a FormatException.
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), System.Globalization.NumberStyles.HexNumber);
        // "#ff8000" gives the bytes 255, 128, 0 and a full alpha of 255, which the implicit
        // conversion returns as about (1, 0.502, 0, 1).
        return new Color32(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    /// <summary>Hue, saturation and value, each in [0, 1], of the colour's RGB part.</summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        float min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float d = max - min;
        v = max;
        s = max > 0f ? d / max : 0f;
        // A grey has no hue, and going on would divide by zero.
        if (d <= 0f) { h = 0f; return; }
        // Hue is counted in sixths of the circle from the strongest channel. Magenta (1, 0, 1)
        // gives (0 - 1) / 1 + 6 = 5, then 5 / 6 = 0.833; without the added 6 it would come out
        // negative.
        if (max == c.r) h = (c.g - c.b) / d + (c.g < c.b ? 6f : 0f);
        else if (max == c.g) h = (c.b - c.r) / d + 2f;
        else h = (c.r - c.g) / d + 4f;
        h /= 6f;
    }

    public static Color HSVToRGB(float h, float s, float v)
    {
        if (s <= 0f) return new(v, v, v);
        // Hue wraps around instead of being clamped: -0.25 becomes 0.75 and then 4.5, which is
        // sector 4 with f = 0.5.
        h = (h - MathF.Floor(h)) * 6f;
        int i = (int)MathF.Floor(h);
        float f = h - i;
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new(v, t, p),
            1 => new(q, v, p),
            2 => new(p, v, t),
            3 => new(p, q, v),
            4 => new(t, p, v),
            _ => new(v, p, q),
        };
    }

    public readonly float maxColorComponent => MathF.Max(r, MathF.Max(g, b));

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float d) => new(x.r * d, x.g * d, x.b * d, x.a * d);
    public static Color operator *(float d, Color x) => x * d;
    public static Color operator /(Color x, float d) => new(x.r / d, x.g / d, x.b / d, x.a / d);
    public static bool operator ==(Color x, Color y) => ((Vector4)x) == ((Vector4)y);
    public static bool operator !=(Color x, Color y) => !(x == y);

    /// <summary>
    /// float.Equals treats NaN as equal to itself, so a colour holding NaN can still be found in a
    /// hash set.
    /// </summary>
    public readonly bool Equals(Color o) => r.Equals(o.r) && g.Equals(o.g) && b.Equals(o.b) && a.Equals(o.a);
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})";
}

/// <summary>An 8-bit-per-channel colour.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    public static implicit operator Color32(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    /// <summary>
    /// Clamping first keeps the product within a byte's range. A channel of 0.5 gives 127.5, which
    /// rounds to the even neighbour 128.
    /// </summary>
    static byte B(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);

    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
