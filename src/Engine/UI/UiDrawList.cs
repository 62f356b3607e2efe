namespace Glowlane.Engine.UI;

/// <summary>Horizontal and vertical placement of text inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One coloured, optionally textured rectangle of the UI, in screen pixels (origin bottom-left).</summary>
public struct UiQuad
{
    public Rect rect;
    public Color color;
    /// <summary>Image to stretch over the rectangle; null draws plain colour.</summary>
    public Texture2D? texture;
    /// <summary>Part of the texture to use, in 0..1 texture coordinates.</summary>
    public Rect uv;
    /// <summary>Vertical gradient: colour at the bottom edge is <see cref="color"/>, at the top this (when <see cref="gradient"/> is set).</summary>
    public Color topColor;
    public bool gradient;
}

/// <summary>One text label of the UI, in screen pixels (origin bottom-left).</summary>
public struct UiText
{
    public Rect rect;
    /// <summary>The label's text as written (markup included when <see cref="rich"/> is set).</summary>
    public string text;
    /// <summary>The label's font size in pixels; rich runs scale with it from <see cref="RichTextLayout.fontSize"/>.</summary>
    public float fontSize;
    public TextAnchor alignment;
    /// <summary>Colour of untagged runs; its opacity also applies to tagged runs and sprites.</summary>
    public Color color;
    /// <summary>The runs to draw one by one, each line aligned by itself; null draws <see cref="text"/> as it is.</summary>
    public RichTextLayout? rich;
    /// <summary>Width in pixels of the dark outline drawn round the glyphs first; 0 for none.</summary>
    public float outline;
    /// <summary>Colour of the outline (its opacity already follows the label's).</summary>
    public Color outlineColor;
}

/// <summary>One entry of the UI draw list: a quad or a text, in back-to-front order.</summary>
public struct UiDrawItem
{
    public bool isText;
    public UiQuad quad;
    public UiText text;
    /// <summary>Drawn only inside <see cref="clip"/> (screen pixels), from a <see cref="RectMask"/> above it.</summary>
    public bool clipped;
    public Rect clip;
}

/// <summary>
/// What the UI canvases want drawn this frame, back to front. Filled after late updates,
/// read by the backend; reused every frame so it does not allocate.
/// </summary>
public sealed class UiDrawList
{
    UiDrawItem[] items = new UiDrawItem[256];

    public int count { get; private set; }

    // The clip rectangle given to the items added next (set by the layout walk).
    internal bool clipping;
    internal Rect clipRect;

    public ref readonly UiDrawItem this[int i] => ref items[i];

    public void Clear()
    {
        count = 0;
        clipping = false;
    }

    public void AddQuad(in UiQuad q)
    {
        Grow();
        items[count].isText = false;
        items[count].quad = q;
        items[count].text = default;
        items[count].clipped = clipping;
        items[count].clip = clipRect;
        count++;
    }

    public void AddText(in UiText t)
    {
        Grow();
        items[count].isText = true;
        items[count].text = t;
        items[count].quad = default;
        items[count].clipped = clipping;
        items[count].clip = clipRect;
        count++;
    }

    void Grow()
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
    }
}
