/*
 * Checks how marked-up text is split into styled runs, how those runs are measured, and when a
 * label's text is parsed again. The parsing tests fill a layout directly through Parse and compare
 * runs as one flat string from Describe. The measuring and allocation tests put Text components on
 * a canvas and read preferred sizes, rects or the draw list. The constructor registers a sprite
 * under the name hp, which the sprite tags in these texts rely on, and Dispose clears the registry
 * again.
 */
using System.Diagnostics;
using System.Text;
using Glowlane.Engine.UI;

namespace Glowlane.Engine.Tests.UI;

/// <summary>Markup read into runs, measured by the estimate metrics (half the font size per character, a line one size tall).</summary>
public class RichTextTests : UiTest
{
    // Two texels wide, one tall: a sprite is twice as wide as its line is tall.
    readonly Texture2D wide = new(2, 1) { name = "hp" };

    public RichTextTests() => UiSprites.Register("hp", wide);

    public override void Dispose()
    {
        // The registry is static and outlives the test instance, so it is emptied here before the
        // base teardown.
        UiSprites.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Parses without a canvas or a frame. At the default size of 20 an estimated character is 10
    /// units wide.
    /// </summary>
    static RichTextLayout Parse(string text, float size = 20f)
    {
        var layout = new RichTextLayout();
        layout.Update(text, size, TextMetrics.estimate);
        return layout;
    }

    // "text"#rrggbbaa B s30 /1 per run (colour, bold, size tag, line when not the first); @name for a sprite.
    static string Describe(RichTextLayout l)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < l.runCount; i++)
        {
            RichRun r = l[i];
            if (i > 0) sb.Append(' ');
            if (r.sprite != null) sb.Append('@').Append(r.sprite.name);
            else sb.Append('"').Append(l.RunText(i)).Append('"');
            // Only a run with its own colour gets the suffix, so text outside a colour tag shows
            // none.
            if (r.hasColor)
            {
                Color32 c = r.color;
                sb.Append($"#{c.r:x2}{c.g:x2}{c.b:x2}{c.a:x2}");
            }
            if (r.bold) sb.Append(" B");
            // Written only where the run differs from the layout's base size: with a base of 20, a
            // size tag of 30 gives s30.
            if (r.size != l.fontSize) sb.Append($" s{r.size}");
            if (r.line > 0) sb.Append($" /{r.line}");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Unknown, malformed or unmatched tags stay as literal text, and with no valid tag hasMarkup
    /// is false. A closing tag returns to the enclosing style, so c in the nested colour case is
    /// red again. A valid tag left open holds to the end of the text. A line break ends a run and
    /// belongs to neither neighbour.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"", false)]
    [InlineData("a<color=#ff0000>b</color>c", "\"a\" \"b\"#ff0000ff \"c\"", true)]
    [InlineData("<color=red>a<color=#00ff0080>b</color>c</color>d", "\"a\"#ff0000ff \"b\"#00ff0080 \"c\"#ff0000ff \"d\"", true)]
    [InlineData("<COLOR=\"Blue\">x</color>", "\"x\"#0000ffff", true)]
    [InlineData("x<b>y</b>z", "\"x\" \"y\" B \"z\"", true)]
    [InlineData("<size=30>big</size>s", "\"big\" s30 \"s\"", true)]
    [InlineData("hp <sprite name=hp>!", "\"hp \" @hp \"!\"", true)]
    [InlineData("<color=#ff2a00>{fire}</color><sprite name=\"hp\">", "\"{fire}\"#ff2a00ff @hp", true)]
    [InlineData("a\n<b>b</b>", "\"a\" \"b\" B /1", true)]
    [InlineData("<i>x</i> <color=#ggg000>y", "\"<i>x</i> <color=#ggg000>y\"", false)]
    [InlineData("</color></b></size><size=0><size=-3><color=#12345>", "\"</color></b></size><size=0><size=-3><color=#12345>\"", false)]
    [InlineData("<sprite name=nope>", "\"<sprite name=nope>\"", false)]
    [InlineData("a < b > c", "\"a < b > c\"", false)]
    [InlineData("<b>unclosed", "\"unclosed\" B", true)]
    [InlineData("<color=red>to the end", "\"to the end\"#ff0000ff", true)]
    [InlineData("a<color=red b", "\"a<color=red b\"", false)]
    [InlineData("a <<b>b", "\"a <\" \"b\" B", true)]
    public void MarkupBecomesRunsAndAnythingElseStaysText(string text, string runs, bool markup)
    {
        RichTextLayout l = Parse(text);

        Assert.Equal(runs, Describe(l));
        Assert.Equal(markup, l.hasMarkup);
    }

    /// <summary>
    /// The pieces repeat tag openings, so a parser that searched ahead for a closing bracket from
    /// each one would do quadratic work. The last case nests 200,000 bold tags that are never
    /// closed.
    /// </summary>
    [Theory]
    [InlineData(1_000_000, "<", "")]
    [InlineData(1_000_000, "<", ">")]
    [InlineData(150_000, "<color=", ">")]
    [InlineData(200_000, "<b>x", "")]
    public void HostileTextsParseInLinearTime(int repeat, string piece, string tail)
    {
        string text = new StringBuilder(repeat * piece.Length + tail.Length).Insert(0, piece, repeat).Append(tail).ToString();
        var clock = Stopwatch.StartNew();
        RichTextLayout l = Parse(text);
        clock.Stop();

        // Quadratic work on a million characters takes minutes; linear work takes milliseconds.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"{clock.Elapsed.TotalMilliseconds} ms");
        // In the first three cases nothing is a valid tag, so the run lengths must add up to the
        // whole text. The bold case loses its three-character tags and keeps one x per repeat,
        // 200,000 of 800,000 characters.
        int chars = 0;
        for (int i = 0; i < l.runCount; i++) chars += l[i].length;
        Assert.Equal(piece == "<b>x" ? repeat : text.Length, chars);
    }

    /// <summary>
    /// At size 20 a character takes 10 units and the sprite 40, twice the line height. With rich
    /// text off, all 21 characters of the colour case count, giving 210. Two lines take the width
    /// of the longer one and the sum of both heights.
    /// </summary>
    [Theory]
    [InlineData("ab", true, 20f, 20f)]
    [InlineData("<color=red>ab</color>", true, 20f, 20f)]
    [InlineData("<color=red>ab</color>", false, 210f, 20f)]
    [InlineData("a<sprite name=hp>", true, 10f + 40f, 20f)]
    [InlineData("<size=40>a</size>b", true, 20f + 10f, 40f)]
    [InlineData("ab\n<b>abcd</b>", true, 40f, 40f)]
    public void TagsTakeNoWidthAndSpritesTakeTheirs(string text, bool rich, float width, float height)
    {
        Canvas canvas = NewCanvas();
        Text label = NewRect(canvas, "Label", new Rect(0, 0, 300, 100)).gameObject.AddComponent<Text>();
        label.fontSize = 20;
        label.richText = rich;
        label.text = text;

        Assert.Equal(new Vector2(width, height), label.PreferredSize());
    }

    [Fact]
    public void ALayoutGroupSizesARichLabelByWhatShows()
    {
        Canvas canvas = NewCanvas();
        RectTransform row = NewRect(canvas, "Row", new Rect(0, 0, 400, 40));
        row.gameObject.AddComponent<HorizontalLayoutGroup>().childControlWidth = true;
        Text label = NewRect(row, "Label", new Rect(0, 0, 1, 1)).gameObject.AddComponent<Text>();
        label.fontSize = 20;
        label.text = "<color=#84ff49>+3</color><sprite name=hp>";
        Image after = NewImage(row, "After", new Rect(0, 0, 10, 10));
        after.gameObject.AddComponent<LayoutElement>().preferredWidth = 10;

        // Layout runs inside the frame, so the rects are read only afterwards. The label's two
        // visible characters take 20 and the sprite 40, which puts the next child at 60.
        Frames(1);

        Assert.Equal(20f + 40f, label.rectTransform.rect.width, 3);
        Assert.Equal(60f, after.rectTransform.screenRect.x, 3);
    }

    [Fact]
    public void AStaticRichLabelParsesOnceAndAllocatesNothingPerFrame()
    {
        Canvas canvas = NewCanvas();
        Text label = NewRect(canvas, "Label", new Rect(0, 0, 300, 100)).gameObject.AddComponent<Text>();
        label.alignment = TextAnchor.MiddleCenter;
        label.text = "<b>Streak</b> <color=#ffb500>x<size=30>3</size></color> <sprite name=hp>\nnext";
        Text plain = NewRect(canvas, "Plain", new Rect(0, 200, 300, 100)).gameObject.AddComponent<Text>();
        plain.text = "no markup";

        // Lets one-time work such as the first parse and code compilation finish before anything
        // is measured.
        Frames(30);
        RichTextLayout rich = UiSystem.drawList[0].text.rich!;
        // Serves as a parse counter: it must stand still over the static frames and go up by one
        // for a new value.
        int parsed = rich.textVersion;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(parsed, rich.textVersion);
        Assert.Same(rich, UiSystem.drawList[0].text.rich);
        Assert.Equal(label.text, UiSystem.drawList[0].text.text);
        // A label without markup carries no rich layout in its draw entry.
        Assert.Null(UiSystem.drawList[1].text.rich);
        // The same value in another string is not parsed again; a new value is.
        label.text = new string(label.text.AsSpan());
        Frames(1);
        Assert.Equal(parsed, rich.textVersion);
        label.text = "<b>Streak</b> x4";
        Frames(1);
        Assert.Equal(parsed + 1, rich.textVersion);
    }
}
