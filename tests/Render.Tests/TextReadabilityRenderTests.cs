using Glowlane.Engine;
using Glowlane.Engine.Content;
using Glowlane.Engine.UI;

namespace Glowlane.Render.Tests;

/// <summary>Text over bright scenery: the outline that keeps a white label readable on white, and digit groups split by a no-break space.</summary>
public sealed class TextReadabilityRenderTests
{
    static Text Label(Canvas canvas, string text, float outline, float y)
    {
        Text label = new GameObject("Label").AddComponent<Text>();
        label.rectTransform.SetParent(canvas.transform, false);
        label.rectTransform.sizeDelta = new Vector2(500, 100);
        label.rectTransform.anchoredPosition = new Vector2(0, y);
        label.fontSize = 64;
        label.alignment = TextAnchor.MiddleLeft;
        label.color = Color.white;
        label.outline = outline;
        label.text = text;
        return label;
    }

    /// <summary>Dark pixels in the label's rectangle, and the rightmost column holding a dark or light one.</summary>
    static (int dark, int right) Scan(Frame f, Rect r)
    {
        int dark = 0, right = 0;
        for (int y = (int)r.y + 1; y < (int)r.yMax - 1; y++)
            for (int x = (int)r.x + 1; x < (int)r.xMax - 1; x++)
            {
                Color32 c = f.At(x, y);
                if (c.r < 120) dark++;
                if (c.r < 230) right = Math.Max(right, x);
            }
        return (dark, right);
    }

    [WindowFact]
    public void AnOutlinedLabelStaysReadableOnWhiteAndANoBreakSpaceTakesASpacesRoom()
    {
        Canvas canvas = RenderWindow.CanvasOver(Color.white);
        Text plain = Label(canvas, "2 000", 0f, 200);
        Text outlined = Label(canvas, "2 000", 2f, 0);
        Text noBreak = Label(canvas, "2\u00A0000", 2f, -200);

        Frame f = RenderWindow.Shoot("text-outline-on-white", frames: 3);

        (int plainDark, _) = Scan(f, plain.rectTransform.screenRect);
        (int outlinedDark, int outlinedRight) = Scan(f, outlined.rectTransform.screenRect);
        (_, int noBreakRight) = Scan(f, noBreak.rectTransform.screenRect);
        // White on white leaves nothing to read; the outline draws the glyphs' edges dark.
        Assert.Equal(0, plainDark);
        Assert.True(outlinedDark > 800, $"{outlinedDark} dark pixels round the outlined glyphs");
        Assert.InRange(noBreakRight, outlinedRight - 1, outlinedRight + 1);
        Assert.Equal(TextMetrics.Measure("2 000", 64).x, TextMetrics.Measure("2\u00A0000", 64).x, 2);

        // Fading, the outline keeps more of its opacity than the label.
        Color half = Text.OutlineColor(outlined.outlineColor, 0.25f);
        Assert.Equal(outlined.outlineColor.a * 0.5f, half.a, 4);
    }
}
