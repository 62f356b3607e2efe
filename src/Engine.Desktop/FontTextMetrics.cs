using Glowlane.Engine.UI;
using Raylib_cs;

namespace Glowlane.Engine.Desktop;

/// <summary>
/// Text metrics of the UI font (and its bold face when one is loaded), measured the way the painter draws:
/// glyph advances scaled from the atlas size, plus the painter's spacing between characters. Advances are
/// read once per code point.
/// </summary>
internal sealed unsafe class FontTextMetrics : IRichTextMetrics
{
    readonly Face regular;
    readonly Face bold;

    internal FontTextMetrics(Font font, int[] codepoints, Font? boldFont = null)
    {
        regular = new Face(font, codepoints);
        // Without a bold font both fields share one Face, so bold text measures as regular.
        bold = boldFont is Font b ? new Face(b, codepoints) : regular;
    }

    public float LineWidth(ReadOnlySpan<char> text, float fontSize) => regular.LineWidth(text, fontSize);

    public float BoldLineWidth(ReadOnlySpan<char> text, float fontSize) => bold.LineWidth(text, fontSize);

    /// <summary>
    /// LineWidth counts only the gaps inside its own text, so joining two runs needs this one more.
    /// </summary>
    public float RunGap(float fontSize) => fontSize * UiPainter.SpacingShare;

    public float LineHeight(float fontSize) => fontSize;

    sealed class Face
    {
        readonly Font font;
        readonly float[] advances;
        readonly float fallback;

        internal Face(Font font, int[] codepoints)
        {
            this.font = font;
            int max = 0;
            for (int i = 0; i < codepoints.Length; i++) max = Math.Max(max, codepoints[i]);
            advances = new float[max + 1];
            for (int i = 0; i < codepoints.Length; i++) advances[codepoints[i]] = Advance(codepoints[i]);
            // The painter draws no-break spaces as plain ones (UiPainter.WithPlainSpaces): they measure the same.
            foreach (int noBreak in (ReadOnlySpan<int>)[0xA0, 0x202F])
                if (noBreak < advances.Length && ' ' < advances.Length) advances[noBreak] = advances[' '];
            fallback = Advance('?');
        }

        float Advance(int codepoint)
        {
            int g = Raylib.GetGlyphIndex(font, codepoint);
            GlyphInfo glyph = font.Glyphs[g];
            return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[g].Width + glyph.OffsetX;
        }

        internal float LineWidth(ReadOnlySpan<char> text, float fontSize)
        {
            if (text.IsEmpty || font.BaseSize <= 0) return 0f;
            float sum = 0f;
            for (int i = 0; i < text.Length; i++)
            {
                int c = text[i];
                float a = c < advances.Length ? advances[c] : 0f;
                sum += a > 0f || c == 0 ? a : fallback;
            }
            // Two characters have one gap: advances 16 and 8 with base size 32, drawn at 16, give
            // 24 × 16 / 32 = 12 plus one gap.
            return sum * fontSize / font.BaseSize + (text.Length - 1) * fontSize * UiPainter.SpacingShare;
        }
    }
}
