using Glowlane.Engine.UI;

/// <summary>Shrinks its text's font so one line fits the rectangle's width, never above <see cref="maxFontSize"/>.</summary>
public sealed class DebugFitText : Behaviour
{
    public const int MinFontSize = 10;
    public int maxFontSize = 40;

    protected override void LateUpdate()
    {
        if (GetComponent<Text>() is not { } t || t.text.Length == 0) return;
        float width = t.rectTransform.rect.width;
        if (width <= 0f) return;
        float needed = TextMetrics.Measure(t.text, maxFontSize).x;
        int size = needed <= width ? maxFontSize : (int)MathF.Floor(maxFontSize * width / needed);
        t.fontSize = Math.Max(MinFontSize, size);
    }
}
