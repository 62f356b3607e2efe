namespace Glowlane.Engine.UI;

/// <summary>A text label drawn inside its rectangle.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Size in canvas units (scaled to pixels with the canvas and the local scales).</summary>
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Markup in the text is read (colour, bold, size and sprite tags; see <see cref="RichTextLayout"/>); off, tags show as written.</summary>
    public bool richText = true;
    /// <summary>
    /// Width in canvas units of a dark outline round the glyphs (0: none), so that the text keeps its contrast over
    /// bright scenery. The outline fades more slowly than the text, so a fading label stays readable to its end.
    /// </summary>
    public float outline;
    /// <summary>Colour of the outline at full opacity.</summary>
    public Color outlineColor = new(0.02f, 0.01f, 0.06f, 0.85f);

    // Measured once per text, size and metrics, not every layout pass.
    string? measuredText;
    int measuredSize;
    ITextMetrics? measuredWith;
    Vector2 measured;
    RichTextLayout? layout;
    string? plainText;

    /// <summary>The text's runs, laid out at <see cref="fontSize"/>; null when <see cref="richText"/> is off or the text has no markup.</summary>
    public RichTextLayout? richLayout
    {
        get
        {
            if (!richText || string.IsNullOrEmpty(text)) return null;
            if (layout == null)
            {
                // Labels that never hold a '<' (scores, counters) never need a layout.
                if (ReferenceEquals(text, plainText)) return null;
                if (!text.Contains('<'))
                {
                    plainText = text;
                    return null;
                }
                layout = new RichTextLayout();
            }
            layout.Update(text, fontSize, TextMetrics.current);
            return layout.hasMarkup ? layout : null;
        }
    }

    /// <summary>Width of the widest line and height of all lines, by <see cref="TextMetrics.current"/>; tags take no room, sprites their width.</summary>
    public override Vector2 PreferredSize()
    {
        if (richLayout is RichTextLayout rich) return rich.size;
        ITextMetrics m = TextMetrics.current;
        if (!ReferenceEquals(measuredText, text) || measuredSize != fontSize || measuredWith != m)
        {
            measured = TextMetrics.Measure(text, fontSize);
            measuredText = text;
            measuredSize = fontSize;
            measuredWith = m;
        }
        return measured;
    }

    /// <summary>The outline's colour under a label of opacity <paramref name="alpha"/>: its square root, darker than the text is light while both fade.</summary>
    public static Color OutlineColor(Color outline, float alpha) =>
        new(outline.r, outline.g, outline.b, outline.a * MathF.Sqrt(Math.Clamp(alpha, 0f, 1f)));

    protected internal override void Populate(UiDrawList list, Rect screenRect, float groupAlpha, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(text)) return;
        Color c = DrawColor(groupAlpha);
        if (c.a <= 0f) return;
        list.AddText(new UiText
        {
            rect = screenRect,
            text = text,
            fontSize = fontSize * MathF.Abs(pixelsPerUnit),
            alignment = alignment,
            color = c,
            rich = richLayout,
            outline = outline > 0f ? outline * MathF.Abs(pixelsPerUnit) : 0f,
            outlineColor = OutlineColor(outlineColor, c.a),
        });
    }
}
