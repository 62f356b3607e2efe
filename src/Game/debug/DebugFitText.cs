using Glowlane.Engine.UI;

/// <summary>
/// Shrinks its text's font so one line fits the rectangle's width, never above <see cref="maxFontSize"/> and never
/// below <see cref="MinPixelSize"/> pixels on screen: a text too long even then is cut short with "…". Works again
/// only when the text, the width or the canvas scale changed.
/// </summary>
public sealed class DebugFitText : Behaviour
{
    /// <summary>The smallest font a label shows on screen, in pixels.</summary>
    public const float MinPixelSize = 13f;
    public const string Ellipsis = "…";
    public int maxFontSize = 40;

    /// <summary>The text as set from outside (the label shows it cut short when it does not fit).</summary>
    string? full;
    string? shown;
    float fittedWidth = -1f, fittedScale = -1f;
    int fittedMax;

    /// <summary>The font size, in canvas units, that gives <see cref="MinPixelSize"/> at <paramref name="pixelsPerUnit"/>.</summary>
    public static int MinFontSize(float pixelsPerUnit) => (int)MathF.Ceiling(MinPixelSize / MathF.Max(0.01f, pixelsPerUnit));

    protected override void LateUpdate()
    {
        if (GetComponent<Text>() is not { } t || t.text.Length == 0) return;
        if (!ReferenceEquals(t.text, shown)) full = t.text;
        float width = t.rectTransform.rect.width;
        float scale = PixelsPerUnit();
        if (width <= 0f || (ReferenceEquals(t.text, shown) && width == fittedWidth && scale == fittedScale && maxFontSize == fittedMax)) return;
        (fittedWidth, fittedScale, fittedMax) = (width, scale, maxFontSize);

        string text = full!;
        int min = Math.Min(maxFontSize, MinFontSize(scale));
        float needed = TextMetrics.Measure(text, maxFontSize).x;
        int size = needed <= width ? maxFontSize : (int)MathF.Floor(maxFontSize * width / needed);
        if (size < min)
        {
            size = min;
            text = CutToFit(text, min, width);
        }
        t.fontSize = size;
        shown = text;
        if (t.text != text) t.text = text;
    }

    /// <summary>The longest start of <paramref name="text"/> that fits <paramref name="width"/> at <paramref name="size"/> with "…" after it.</summary>
    public static string CutToFit(string text, int size, float width)
    {
        int lo = 0, hi = text.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (TextMetrics.Measure(string.Concat(text.AsSpan(0, mid), Ellipsis), size).x <= width) lo = mid;
            else hi = mid - 1;
        }
        return string.Concat(text.AsSpan(0, lo).TrimEnd(), Ellipsis);
    }

    /// <summary>Screen pixels per canvas unit of the root canvas this label is drawn on.</summary>
    float PixelsPerUnit()
    {
        Canvas? canvas = GetComponentInParent<Canvas>();
        while (canvas != null && !canvas.isRootCanvas) canvas = canvas.transform.parent?.GetComponentInParent<Canvas>();
        return canvas != null ? canvas.scaleFactor : 1f;
    }
}
