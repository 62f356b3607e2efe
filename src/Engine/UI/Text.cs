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
