namespace Glowlane.Engine.UI;

/// <summary>
/// One piece of a rich label: characters of one style on one line, or an inline sprite. Positions are in
/// canvas units at the label's font size.
/// </summary>
public struct RichRun
{
    /// <summary>The run's characters in the label's text (nothing for a sprite).</summary>
    public int start, length;
    /// <summary>Index of the run's line.</summary>
    public int line;
    /// <summary>A colour tag's colour (it replaces the label's, the opacities multiply); unset, the label's colour.</summary>
    public bool hasColor;
    public Color color;
    public bool bold;
    /// <summary>Font size, canvas units (a sprite's height).</summary>
    public float size;
    /// <summary>The inline image; null for text.</summary>
    public Texture2D? sprite;
    /// <summary>Left edge from the start of the line, top edge from the top of the text, width and height.</summary>
    public float x, y, width, height;
    // Size from a size tag; 0 follows the label's font size.
    internal float taggedSize;
}

/// <summary>One line of a rich label: its runs and its extent, canvas units.</summary>
public struct RichLine
{
    public int firstRun, runCount;
    /// <summary>Top edge from the top of the text, width and height.</summary>
    public float top, width, height;
    // Size in force where the line starts (an empty line is that tall); 0 follows the label's font size.
    internal float taggedSize;
}
