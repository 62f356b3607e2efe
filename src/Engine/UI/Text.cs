namespace Glowlane.Engine.UI;

/// <summary>A text label drawn inside its rectangle.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Size in canvas units (scaled to pixels with the canvas and the local scales).</summary>
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// <summary>Markup in the text is to be interpreted (kept for the rich-text renderer; drawn as plain text for now).</summary>
    public bool richText = true;

    // Measured once per text, size and metrics, not every layout pass.
    string? measuredText;
    int measuredSize;
    ITextMetrics? measuredWith;
    Vector2 measured;

    /// <summary>Width of the widest line and height of all lines, by <see cref="TextMetrics.current"/>.</summary>
    public override Vector2 PreferredSize()
    {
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
        });
    }
}
