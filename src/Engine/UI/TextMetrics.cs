namespace Glowlane.Engine.UI;

/// <summary>Measures text in canvas units for layout and carets; the window backend installs one for its real font.</summary>
public interface ITextMetrics
{
    /// <summary>Width of one line of <paramref name="text"/> at <paramref name="fontSize"/> (no line breaks expected).</summary>
    float LineWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Height of one line at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Headless estimate: every character advances the same share of the font size.</summary>
public sealed class FixedAdvanceTextMetrics : ITextMetrics
{
    /// <summary>Advance of one character as a share of the font size.</summary>
    public readonly float advance;

    public FixedAdvanceTextMetrics(float advance = 0.5f) => this.advance = advance;

    public float LineWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * advance * fontSize;
    public float LineHeight(float fontSize) => fontSize;
}

/// <summary>The text metrics in use: a fixed-advance estimate until a backend installs its font's.</summary>
public static class TextMetrics
{
    public static readonly ITextMetrics estimate = new FixedAdvanceTextMetrics();
    static ITextMetrics? installed;

    /// <summary>The installed metrics, or the estimate.</summary>
    public static ITextMetrics current => installed ?? estimate;

    /// <summary>Makes <paramref name="metrics"/> the measure of layout and carets; null goes back to the estimate.</summary>
    public static void Install(ITextMetrics? metrics) => installed = metrics;

    /// <summary>Size of a possibly multi-line text: the widest line by the number of lines.</summary>
    public static Vector2 Measure(string text, float fontSize)
    {
        ITextMetrics m = current;
        if (string.IsNullOrEmpty(text)) return new Vector2(0f, m.LineHeight(fontSize));
        ReadOnlySpan<char> rest = text;
        float width = 0f;
        int lines = 0;
        while (true)
        {
            int nl = rest.IndexOf('\n');
            ReadOnlySpan<char> line = nl < 0 ? rest : rest[..nl];
            width = MathF.Max(width, m.LineWidth(line, fontSize));
            lines++;
            if (nl < 0) break;
            rest = rest[(nl + 1)..];
        }
        return new Vector2(width, lines * m.LineHeight(fontSize));
    }
}
