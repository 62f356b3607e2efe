using System.Globalization;

namespace Glowlane.Engine.UI;

/// <summary>
/// A label's text split into styled runs by its markup, and laid out for measuring and drawing. Tags:
/// <c>&lt;color=#rrggbb&gt;</c>, <c>&lt;color=#rrggbbaa&gt;</c> or <c>&lt;color=name&gt;</c> … <c>&lt;/color&gt;</c>,
/// <c>&lt;b&gt;</c> … <c>&lt;/b&gt;</c>, <c>&lt;size=N&gt;</c> … <c>&lt;/size&gt;</c> (canvas units), and
/// <c>&lt;sprite name=X&gt;</c> (an image of <see cref="UiSprites"/>). Colour and size tags nest; a tag left open
/// lasts to the end. Anything else that looks like a tag, a closing tag with nothing open and a sprite nobody
/// knows stay as written. Parsing is linear in the text and happens only when the text changes.
/// </summary>
public sealed class RichTextLayout
{
    /// <summary>Longest tag read, in characters between the angle brackets; longer ones are text.</summary>
    public const int MaxTagLength = 64;
    /// <summary>Largest size a size tag may ask for.</summary>
    public const float MaxSize = 1000f;

    RichRun[] runs = new RichRun[8];
    RichLine[] lines = new RichLine[2];
    readonly List<Color> colors = new(4);
    readonly List<float> sizes = new(2);
    int spriteVersion = -1;
    float measuredSize = -1f;
    ITextMetrics? measuredWith;

    /// <summary>The text last parsed.</summary>
    public string text { get; private set; } = "";
    /// <summary>At least one tag was read; without any the text draws as it is.</summary>
    public bool hasMarkup { get; private set; }
    /// <summary>Changes whenever the runs are parsed again (renderers rebuild what they keep per run).</summary>
    public int textVersion { get; private set; }
    public int runCount { get; private set; }
    public int lineCount { get; private set; }
    /// <summary>The label's font size the layout was measured at, canvas units.</summary>
    public float fontSize { get; private set; }
    /// <summary>Width of the widest line and height of all lines, canvas units.</summary>
    public Vector2 size { get; private set; }

    public ref readonly RichRun this[int i] => ref runs[i];
    public ref readonly RichLine Line(int i) => ref lines[i];

    /// <summary>The characters of run <paramref name="i"/> (empty for a sprite).</summary>
    public ReadOnlySpan<char> RunText(int i) => text.AsSpan(runs[i].start, runs[i].length);

    /// <summary>
    /// Parses <paramref name="value"/> when it differs from the last text (or the sprites changed) and lays it
    /// out when the text, <paramref name="labelSize"/> or <paramref name="metrics"/> changed; otherwise does nothing.
    /// </summary>
    public void Update(string value, float labelSize, ITextMetrics metrics)
    {
        bool parsed = false;
        if (!string.Equals(value, text, StringComparison.Ordinal) || spriteVersion != UiSprites.version || textVersion == 0)
        {
            Parse(value);
            parsed = true;
        }
        if (parsed || labelSize != measuredSize || !ReferenceEquals(metrics, measuredWith)) Measure(labelSize, metrics);
    }

    void Parse(string s)
    {
        text = s;
        textVersion++;
        spriteVersion = UiSprites.version;
        runCount = 0;
        lineCount = 0;
        hasMarkup = false;
        colors.Clear();
        sizes.Clear();
        int bold = 0;
        AddLine(0f);
        int n = s.Length, runStart = 0;
        // The first '>' after the last '<' looked at: each character is searched once, so a text of many '<' stays linear.
        int close = -1;
        for (int i = 0; i < n;)
        {
            char c = s[i];
            if (c == '\n')
            {
                AddRun(runStart, i - runStart, bold, null);
                AddLine(TaggedSize());
                runStart = ++i;
                continue;
            }
            if (c == '<')
            {
                if (close <= i)
                {
                    close = s.IndexOf('>', i + 1);
                    if (close < 0) close = int.MaxValue;
                }
                if (close != int.MaxValue && close - i - 1 <= MaxTagLength
                    && ReadTag(s.AsSpan(i + 1, close - i - 1), bold, out Tag tag))
                {
                    AddRun(runStart, i - runStart, bold, null);
                    switch (tag.kind)
                    {
                        case TagKind.Bold: bold++; break;
                        case TagKind.BoldEnd: bold--; break;
                        case TagKind.Color: colors.Add(tag.color); break;
                        case TagKind.ColorEnd: colors.RemoveAt(colors.Count - 1); break;
                        case TagKind.Size: sizes.Add(tag.size); break;
                        case TagKind.SizeEnd: sizes.RemoveAt(sizes.Count - 1); break;
                        case TagKind.Sprite: AddRun(i, 0, bold, tag.sprite); break;
                    }
                    hasMarkup = true;
                    runStart = i = close + 1;
                    continue;
                }
            }
            i++;
        }
        AddRun(runStart, n - runStart, bold, null);
    }

    float TaggedSize() => sizes.Count > 0 ? sizes[^1] : 0f;

    void AddLine(float taggedSize)
    {
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new RichLine { firstRun = runCount, taggedSize = taggedSize };
    }

    void AddRun(int start, int length, int bold, Texture2D? sprite)
    {
        if (length == 0 && sprite == null) return;
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new RichRun
        {
            start = start,
            length = length,
            line = lineCount - 1,
            hasColor = colors.Count > 0,
            color = colors.Count > 0 ? colors[^1] : default,
            bold = bold > 0,
            taggedSize = TaggedSize(),
            sprite = sprite,
        };
        lines[lineCount - 1].runCount++;
    }

    void Measure(float labelSize, ITextMetrics m)
    {
        fontSize = labelSize;
        measuredSize = labelSize;
        measuredWith = m;
        var rich = m as IRichTextMetrics;
        float top = 0f, widest = 0f;
        for (int l = 0; l < lineCount; l++)
        {
            ref RichLine line = ref lines[l];
            float height = m.LineHeight(line.taggedSize > 0f ? line.taggedSize : labelSize);
            float x = 0f;
            for (int i = line.firstRun; i < line.firstRun + line.runCount; i++)
            {
                ref RichRun run = ref runs[i];
                if (i > line.firstRun && rich != null) x += rich.RunGap(runs[i - 1].size);
                run.size = run.taggedSize > 0f ? run.taggedSize : labelSize;
                if (run.sprite != null)
                {
                    run.height = run.size;
                    run.width = run.size * run.sprite.width / run.sprite.height;
                }
                else
                {
                    ReadOnlySpan<char> chars = text.AsSpan(run.start, run.length);
                    run.width = run.bold && rich != null ? rich.BoldLineWidth(chars, run.size) : m.LineWidth(chars, run.size);
                    run.height = m.LineHeight(run.size);
                }
                run.x = x;
                x += run.width;
                height = MathF.Max(height, run.height);
            }
            line.top = top;
            line.width = x;
            line.height = height;
            // Runs of one line share its bottom edge.
            for (int i = line.firstRun; i < line.firstRun + line.runCount; i++) runs[i].y = top + height - runs[i].height;
            top += height;
            widest = MathF.Max(widest, x);
        }
        size = new Vector2(widest, top);
    }

    enum TagKind { Bold, BoldEnd, Color, ColorEnd, Size, SizeEnd, Sprite }

    struct Tag
    {
        public TagKind kind;
        public Color color;
        public float size;
        public Texture2D? sprite;
    }

    // Reads the text between '<' and '>'; false leaves it as text (unknown, malformed, or closing nothing).
    bool ReadTag(ReadOnlySpan<char> body, int bold, out Tag tag)
    {
        tag = default;
        if (Is(body, "b")) { tag.kind = TagKind.Bold; return true; }
        if (Is(body, "/b")) { tag.kind = TagKind.BoldEnd; return bold > 0; }
        if (Is(body, "/color")) { tag.kind = TagKind.ColorEnd; return colors.Count > 0; }
        if (Is(body, "/size")) { tag.kind = TagKind.SizeEnd; return sizes.Count > 0; }
        if (Value(body, "color=", out ReadOnlySpan<char> v))
        {
            tag.kind = TagKind.Color;
            return TryColor(v, out tag.color);
        }
        if (Value(body, "size=", out v))
        {
            tag.kind = TagKind.Size;
            return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out tag.size)
                && tag.size > 0f && tag.size <= MaxSize;
        }
        if (Value(body, "sprite name=", out v) || Value(body, "sprite=", out v))
        {
            tag.kind = TagKind.Sprite;
            if (!IsName(v)) return false;
            tag.sprite = UiSprites.Find(v);
            return tag.sprite != null && tag.sprite.width > 0 && tag.sprite.height > 0;
        }
        return false;
    }

    static bool Is(ReadOnlySpan<char> body, string name) => body.Equals(name, StringComparison.OrdinalIgnoreCase);

    // The value after "name=", without the quotes around it.
    static bool Value(ReadOnlySpan<char> body, string prefix, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!body.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return false;
        value = body[prefix.Length..];
        if (value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0]) value = value[1..^1];
        return !value.IsEmpty;
    }

    static bool IsName(ReadOnlySpan<char> name)
    {
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }

    /// <summary>Reads "#rrggbb", "#rrggbbaa" or a colour name (white, black, red, green, blue, yellow, cyan, magenta, orange, purple, grey, gray).</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            ReadOnlySpan<char> hex = value[1..];
            if (hex.Length is not (6 or 8)) return false;
            Span<byte> b = stackalloc byte[4];
            b[3] = 255;
            for (int i = 0; i < hex.Length / 2; i++)
            {
                int hi = HexDigit(hex[2 * i]), lo = HexDigit(hex[2 * i + 1]);
                if (hi < 0 || lo < 0) return false;
                b[i] = (byte)(hi * 16 + lo);
            }
            color = new Color32(b[0], b[1], b[2], b[3]);
            return true;
        }
        for (int i = 0; i < Names.Length; i++)
        {
            if (!value.Equals(Names[i].name, StringComparison.OrdinalIgnoreCase)) continue;
            color = Names[i].color;
            return true;
        }
        return false;
    }

    static readonly (string name, Color color)[] Names =
    [
        ("white", new Color(1f, 1f, 1f)), ("black", new Color(0f, 0f, 0f)), ("red", new Color(1f, 0f, 0f)),
        ("green", new Color(0f, 1f, 0f)), ("blue", new Color(0f, 0f, 1f)), ("yellow", new Color(1f, 0.92f, 0.016f)),
        ("cyan", new Color(0f, 1f, 1f)), ("magenta", new Color(1f, 0f, 1f)), ("orange", new Color(1f, 0.5f, 0f)),
        ("purple", new Color(0.63f, 0.125f, 0.94f)), ("grey", new Color(0.5f, 0.5f, 0.5f)), ("gray", new Color(0.5f, 0.5f, 0.5f)),
    ];

    static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
