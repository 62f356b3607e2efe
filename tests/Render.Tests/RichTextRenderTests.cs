using GameTools;
using Glowlane.Engine;
using Glowlane.Engine.Content;
using Glowlane.Engine.UI;

namespace Glowlane.Render.Tests;

/// <summary>A label with colour, bold and sprite tags drawn by the real painter, and the icons the text producer names.</summary>
public sealed class RichTextRenderTests
{
    /// <summary>
    /// In bytes this is about (13, 13, 26), the numbers the last pixel check compares with, so the
    /// two must change together.
    /// </summary>
    static readonly Color Backdrop = new(0.05f, 0.05f, 0.1f);

    [WindowFact]
    public void ColouredRunsAndAnInlineIconDrawWhereTheLayoutPutsThem()
    {
        Canvas canvas = RenderWindow.CanvasOver(Backdrop);
        Text label = new GameObject("Label").AddComponent<Text>();
        label.rectTransform.SetParent(canvas.transform, false);
        label.rectTransform.sizeDelta = new Vector2(520, 120);
        label.fontSize = 64;
        label.alignment = TextAnchor.MiddleCenter;
        label.text = "<color=#ff2a00>HOT</color> <sprite name=fire> <b><color=#00ff00>OK</color></b>";

        Frame f = RenderWindow.Shoot("rich-text", frames: 3);

        RichTextLayout rich = label.richLayout!;
        Assert.Equal(5, rich.runCount);
        Rect area = label.rectTransform.screenRect;
        float left = area.x + (area.width - rich.Line(0).width) * 0.5f;
        float top = area.yMax - (area.height - rich.size.y) * 0.5f;
        Rect RunRect(int i) => new(left + rich[i].x, top - rich[i].y - rich[i].height, rich[i].width, rich[i].height);

        // The first run is red, with no white (untagged) pixels among its strokes.
        (int red, int white) = Count(f, RunRect(0), c => c.r > 200 && c.g < 90 && c.b < 60, c => c.g > 200 && c.b > 200);
        Assert.True(red > 150, $"red pixels: {red}");
        Assert.Equal(0, white);
        // The bold run is green.
        (int green, _) = Count(f, RunRect(4), c => c.g > 200 && c.r < 60 && c.b < 60, _ => false);
        Assert.True(green > 150, $"green pixels: {green}");
        // The icon keeps its own colours: a red flame round a yellow core.
        Rect icon = RunRect(2);
        Assert.Equal(64f, icon.height, 1);
        (int flame, int core) = Count(f, icon, c => c.r > 200 && c.g < 90 && c.b < 60, c => c.r > 220 && c.g > 170 && c.b < 120);
        Assert.True(flame > 300 && core > 40, $"flame {flame}, core {core}");
        // Tags take no room: nothing is drawn past the end of the line.
        (int beyond, _) = Count(f, new Rect(left + rich.Line(0).width + 4, area.y, area.xMax - left - rich.Line(0).width - 4, area.height),
            c => Math.Abs(c.r - 13) > 24 || Math.Abs(c.g - 13) > 24 || Math.Abs(c.b - 26) > 24, _ => false);
        Assert.Equal(0, beyond);
    }

    [Fact]
    public void EveryIconKeyOfTheTextProducerHasAnIcon()
    {
        using var runtime = new IsolatedRuntime("glowlane-icons-");
        ContentLoader.Install();
        foreach (string key in ProducerOfRich.IconKeyToColor.Keys)
        {
            var layout = new RichTextLayout();
            layout.Update(ProducerOfRich.MakeTextRich("{" + key + "}"), 20f, TextMetrics.estimate);
            // The icon is expected as the second of two runs; the count is tested first, so a
            // shorter layout fails with the message and index 1 is not read.
            Assert.True(layout.runCount == 2 && layout[1].sprite != null, $"no icon for {key}");
        }
    }

    /// <summary>
    /// Tallies two independent tests in one pass, so a pixel may count for both. The outermost
    /// pixels are left out to avoid blended borders: x from 10 to 20 reads 11 to 18. Frame.At
    /// clamps, so a rectangle reaching outside the frame would count edge pixels repeatedly.
    /// </summary>
    static (int, int) Count(Frame f, Rect r, Func<Color32, bool> a, Func<Color32, bool> b)
    {
        int na = 0, nb = 0;
        for (int y = (int)r.y + 1; y < (int)r.yMax - 1; y++)
            for (int x = (int)r.x + 1; x < (int)r.xMax - 1; x++)
            {
                Color32 c = f.At(x, y);
                if (a(c)) na++;
                if (b(c)) nb++;
            }
        return (na, nb);
    }
}
