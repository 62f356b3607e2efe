using System.Runtime.CompilerServices;
using System.Text;
using Glowlane.Engine.UI;
using Raylib_cs;

namespace Glowlane.Engine.Desktop;

/// <summary>
/// Draws the UI draw list over the 3D image: quads, textured quads, vertical gradients and TTF
/// text, clipped by scissor rectangles where a mask asks. Label strings are converted to UTF-8 once
/// and kept while the same string is drawn; rich labels are drawn run by run, their runs converted once
/// per parse. Loading the font installs its text metrics for layout.
/// </summary>
internal sealed unsafe class UiPainter
{
    const int AtlasSize = 64;
    /// <summary>Labels kept before those not drawn lately are let go (a screen shows far fewer at once).</summary>
    const int MaxCachedLabels = 256;
    /// <summary>Space between characters as a share of the font size (layout measures with the same).</summary>
    internal const float SpacingShare = 0.02f;

    /// <summary>Where a bold face is looked for: next to the regular one, then the system's DejaVu.</summary>
    static readonly string[] BoldFontPaths = ["Fonts/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"];

    Font font;
    bool fontLoaded;
    Font boldFont;
    bool boldLoaded;
    FontTextMetrics? metrics;
    readonly Dictionary<string, Label> labels = new(MaxCachedLabels, StringComparer.Ordinal);
    readonly Stack<Label> spareLabels = new(MaxCachedLabels);
    readonly List<string> evicted = new(MaxCachedLabels);
    // Kept per layout while the layout lives, so a destroyed label takes its bytes with it.
    readonly ConditionalWeakTable<RichTextLayout, RichLabel> richLabels = new();

    sealed class Label
    {
        public byte[] utf8 = Array.Empty<byte>();
        public float measuredSize = -1f;
        public System.Numerics.Vector2 measured;
        public int lastFrame;
    }

    /// <summary>The UTF-8 of every run of a rich label, each ending in a zero, as of one parse.</summary>
    sealed class RichLabel
    {
        public int textVersion = -1;
        public byte[] utf8 = Array.Empty<byte>();
        public int[] offsets = Array.Empty<int>();
    }

    /// <summary>Latin (ASCII and Latin-1), Cyrillic, the numero sign and a few typographic marks.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>(512);
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (int c = 0x400; c <= 0x4FF; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2116, 0x2605, 0x2606, 0x00D7 });
        return list.ToArray();
    }

    /// <summary>Bytes each spare label starts with: room for the short texts that change during play (scores).</summary>
    const int SpareLabelBytes = 32;

    internal void Load()
    {
        // Every label the cache can hold, made now: a level's scores fill the cache text by text, and each new
        // label would otherwise allocate in the frame its text first shows.
        while (spareLabels.Count + labels.Count < MaxCachedLabels) spareLabels.Push(new Label { utf8 = new byte[SpareLabelBytes] });
        // A failure of the rasterising (a missing or broken face) surfaces here, as it would have loading in place.
        Faces faces = Interlocked.Exchange(ref pendingFaces, null)?.GetAwaiter().GetResult() ?? RasterizeFaces();
        font = Upload(faces.regular);
        fontLoaded = true;
        if (faces.bold is RasterFace bold)
        {
            boldFont = Upload(bold);
            boldLoaded = true;
        }
        metrics = new FontTextMetrics(font, faces.codepoints, boldLoaded ? boldFont : null);
        TextMetrics.Install(metrics);
    }

    /// <summary>A face rasterised and packed on the CPU (no GL needed): its glyphs, their atlas rectangles and the atlas image.</summary>
    readonly record struct RasterFace(Font font, Raylib_cs.Image atlas);

    sealed record Faces(RasterFace regular, RasterFace? bold, int[] codepoints);

    static Task<Faces>? pendingFaces;

    /// <summary>
    /// Starts rasterising the UI's faces on a worker (the CPU part of loading them), so that <see cref="Load"/> only
    /// uploads their atlases: called before the window opens, it overlaps opening the GL context.
    /// </summary>
    internal static void StartRasterizing()
    {
        if (Volatile.Read(ref pendingFaces) != null) return;
        Interlocked.CompareExchange(ref pendingFaces, Task.Run(RasterizeFaces), null);
    }

    static Faces RasterizeFaces()
    {
        int[] cps = Codepoints();
        string path = Path.Combine(Application.dataPath, "Fonts", "DejaVuSans.ttf");
        if (!File.Exists(path)) throw new FileNotFoundException($"UI font {path} is missing", path);
        RasterFace regular = Rasterize(path, cps) ?? throw new InvalidDataException($"UI font {path} is not a usable font file (damaged, or larger than {MaxFaceBytes >> 20} MB)");
        return new Faces(regular, RasterizeBold(cps), cps);
    }

    // Bold is optional: without the face, bold runs are drawn twice a pixel apart.
    static RasterFace? RasterizeBold(int[] cps)
    {
        foreach (string candidate in BoldFontPaths)
        {
            string path = Path.IsPathRooted(candidate) ? candidate : Path.Combine(Application.dataPath, candidate);
            if (File.Exists(path) && Rasterize(path, cps) is RasterFace f) return f;
        }
        return null;
    }

    /// <summary>Glyph padding around each glyph in the atlas, as raylib's own loading uses.</summary>
    const int GlyphPadding = 4;
    /// <summary>Largest face file read (DejaVu Sans is about 0.7 MB).</summary>
    const long MaxFaceBytes = 32L << 20;

    /// <summary>What raylib's LoadFontEx does before its texture upload; null when the file is too large or not a font.</summary>
    static RasterFace? Rasterize(string path, int[] cps)
    {
        var info = new FileInfo(path);
        if (info.Length > MaxFaceBytes) return null;
        byte[] data = File.ReadAllBytes(path);
        if (!FontFile.LooksValid(data)) return null;
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(d, data.Length, AtlasSize, c, cps.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            Raylib_cs.Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, AtlasSize, GlyphPadding, 0);
            var f = new Font { BaseSize = AtlasSize, GlyphCount = cps.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
            return new RasterFace(f, atlas);
        }
    }

    /// <summary>The GL half: the atlas becomes the face's texture (bilinear, for scaled text).</summary>
    static Font Upload(RasterFace face)
    {
        Font f = face.font;
        f.Texture = Raylib.LoadTextureFromImage(face.atlas);
        Raylib.UnloadImage(face.atlas);
        if (f.Texture.Id == 0) throw new InvalidOperationException("UI font atlas did not upload");
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <param name="scaleX">Target pixels per frame pixel across (the window's when the frame is stretched over it; 1 otherwise); scissor rectangles are in target pixels.</param>
    /// <param name="scaleY">The same, down.</param>
    /// <param name="first">The first item to draw (the ones before it were drawn otherwise, see <see cref="FullScreenTint"/>).</param>
    internal void Draw(UiDrawList list, int screenHeight, GpuTextures textures, float scaleX = 1f, float scaleY = 1f, int first = 0)
    {
        bool scissor = false;
        Engine.Rect scissorRect = default;
        for (int i = first; i < list.count; i++)
        {
            ref readonly UiDrawItem item = ref list[i];
            if (item.clipped != scissor || (item.clipped && !item.clip.Equals(scissorRect)))
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = item.clipped;
                scissorRect = item.clip;
                if (scissor) BeginScissor(scissorRect, screenHeight, scaleX, scaleY);
            }
            if (item.isText && item.text.rich != null) DrawRich(item.text, screenHeight, textures);
            else if (item.isText) DrawText(item.text, screenHeight);
            else DrawQuad(item.quad, screenHeight, textures);
        }
        if (scissor) Raylib.EndScissorMode();
    }

    /// <summary>
    /// Whether the list starts with a plain colour over the whole <paramref name="w"/> × <paramref name="h"/> frame (a
    /// menu's dimming): that one blends the same as a mix in the composite, which then spares a full-screen pass.
    /// </summary>
    internal static bool FullScreenTint(UiDrawList list, int w, int h, out Engine.Color tint)
    {
        tint = default;
        if (list.count == 0) return false;
        ref readonly UiDrawItem item = ref list[0];
        if (item.isText || item.clipped || item.quad.texture != null || item.quad.gradient) return false;
        Engine.Rect r = item.quad.rect;
        if (r.x > 0f || r.y > 0f || r.x + r.width < w || r.y + r.height < h) return false;
        tint = item.quad.color;
        return true;
    }

    static void BeginScissor(Engine.Rect r, int screenHeight, float scaleX, float scaleY)
    {
        int x0 = (int)MathF.Floor(r.x * scaleX), x1 = (int)MathF.Ceiling((r.x + r.width) * scaleX);
        int top = (int)MathF.Floor((screenHeight - r.y - r.height) * scaleY), bottom = (int)MathF.Ceiling((screenHeight - r.y) * scaleY);
        Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    static Rectangle TopLeft(Engine.Rect r, int screenHeight) => new(r.x, screenHeight - r.y - r.height, r.width, r.height);

    static void DrawQuad(in UiQuad q, int screenHeight, GpuTextures textures)
    {
        Rectangle dst = TopLeft(q.rect, screenHeight);
        if (q.texture != null)
        {
            Raylib_cs.Texture2D tex = textures.Get(q.texture);
            Engine.Rect uv = q.uv.width == 0f && q.uv.height == 0f ? new Engine.Rect(0, 0, 1, 1) : q.uv;
            // Engine textures are stored bottom row first: the top of the quad is the uv rect's top.
            var src = new Rectangle(uv.x * tex.Width, (uv.y + uv.height) * tex.Height, uv.width * tex.Width, -uv.height * tex.Height);
            Raylib.DrawTexturePro(tex, src, dst, System.Numerics.Vector2.Zero, 0f, Native.ToRaylib(q.color));
        }
        else if (q.gradient)
            Raylib.DrawRectangleGradientV((int)dst.X, (int)dst.Y, (int)MathF.Ceiling(dst.Width), (int)MathF.Ceiling(dst.Height),
                Native.ToRaylib(q.topColor), Native.ToRaylib(q.color));
        else
            Raylib.DrawRectangleRec(dst, Native.ToRaylib(q.color));
    }

    void DrawText(in UiText t, int screenHeight)
    {
        if (!fontLoaded || string.IsNullOrEmpty(t.text) || t.fontSize <= 0f) return;
        Label label = LabelFor(t.text);
        float spacing = t.fontSize * SpacingShare;
        if (label.measuredSize != t.fontSize)
        {
            fixed (byte* p = label.utf8) label.measured = Raylib.MeasureTextEx(font, (sbyte*)p, t.fontSize, spacing);
            label.measuredSize = t.fontSize;
        }
        Rectangle r = TopLeft(t.rect, screenHeight);
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float x = r.X + (r.Width - label.measured.X) * col * 0.5f;
        float y = r.Y + (r.Height - label.measured.Y) * row * 0.5f;
        var at = new System.Numerics.Vector2(MathF.Round(x), MathF.Round(y));
        fixed (byte* p = label.utf8)
        {
            if (t.outline > 0f) DrawOutline(font, (sbyte*)p, at, t.fontSize, spacing, t.outline, t.outlineColor);
            Raylib.DrawTextEx(font, (sbyte*)p, at, t.fontSize, spacing, Native.ToRaylib(t.color));
        }
    }

    /// <summary>The text in the outline colour at eight offsets round <paramref name="at"/>, at least a pixel out.</summary>
    static void DrawOutline(Font f, sbyte* text, System.Numerics.Vector2 at, float size, float spacing, float width, Color color)
    {
        if (color.a <= 0f) return;
        float d = MathF.Max(1f, MathF.Round(width));
        Raylib_cs.Color c = Native.ToRaylib(color);
        for (int i = 0; i < OutlineOffsets.Length; i++)
            Raylib.DrawTextEx(f, text, at + OutlineOffsets[i] * d, size, spacing, c);
    }

    static readonly System.Numerics.Vector2[] OutlineOffsets =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    void DrawRich(in UiText t, int screenHeight, GpuTextures textures)
    {
        RichTextLayout rich = t.rich!;
        if (!fontLoaded || t.fontSize <= 0f || rich.fontSize <= 0f) return;
        RichLabel label = RichLabelFor(rich);
        float k = t.fontSize / rich.fontSize;
        Rectangle r = TopLeft(t.rect, screenHeight);
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float top = r.Y + (r.Height - rich.size.y * k) * row * 0.5f;
        for (int i = 0; i < rich.runCount; i++)
        {
            ref readonly RichRun run = ref rich[i];
            float lineWidth = rich.Line(run.line).width;
            float x = MathF.Round(r.X + (r.Width - lineWidth * k) * col * 0.5f + run.x * k);
            float y = MathF.Round(top + run.y * k);
            if (run.sprite != null)
            {
                Raylib_cs.Texture2D tex = textures.Get(run.sprite);
                // Engine textures are stored bottom row first.
                var src = new Rectangle(0, tex.Height, tex.Width, -tex.Height);
                var dst = new Rectangle(x, y, run.width * k, run.height * k);
                Raylib.DrawTexturePro(tex, src, dst, System.Numerics.Vector2.Zero, 0f, Native.ToRaylib(new Color(1f, 1f, 1f, t.color.a)));
                continue;
            }
            Color c = t.color;
            if (run.hasColor) c = new Color(run.color.r, run.color.g, run.color.b, run.color.a * t.color.a);
            float size = run.size * k;
            Raylib_cs.Color rc = Native.ToRaylib(c);
            var at = new System.Numerics.Vector2(x, y);
            fixed (byte* p = &label.utf8[label.offsets[i]])
            {
                if (t.outline > 0f)
                    DrawOutline(run.bold && boldLoaded ? boldFont : font, (sbyte*)p, at, size, size * SpacingShare, t.outline * k,
                        new Color(t.outlineColor.r, t.outlineColor.g, t.outlineColor.b, t.outlineColor.a * (run.hasColor ? run.color.a : 1f)));
                if (run.bold && boldLoaded) Raylib.DrawTextEx(boldFont, (sbyte*)p, at, size, size * SpacingShare, rc);
                else
                {
                    Raylib.DrawTextEx(font, (sbyte*)p, at, size, size * SpacingShare, rc);
                    if (run.bold) Raylib.DrawTextEx(font, (sbyte*)p, at + System.Numerics.Vector2.UnitX, size, size * SpacingShare, rc);
                }
            }
        }
    }

    RichLabel RichLabelFor(RichTextLayout rich)
    {
        if (!richLabels.TryGetValue(rich, out RichLabel? l))
        {
            l = new RichLabel();
            richLabels.Add(rich, l);
        }
        if (l.textVersion == rich.textVersion) return l;
        l.textVersion = rich.textVersion;
        int n = 0;
        for (int i = 0; i < rich.runCount; i++) n += Encoding.UTF8.GetByteCount(rich.RunText(i)) + 1;
        // Kept when large enough: a rich label whose text changes often re-encodes into the same arrays.
        if (l.utf8.Length < Math.Max(1, n)) l.utf8 = new byte[Math.Max(1, n)];
        if (l.offsets.Length < rich.runCount) l.offsets = new int[rich.runCount];
        int at = 0;
        for (int i = 0; i < rich.runCount; i++)
        {
            l.offsets[i] = at;
            ReadOnlySpan<char> run = rich.RunText(i);
            if (run.IndexOfAny('\u00A0', '\u202F') >= 0) run = WithPlainSpaces(run.ToString());
            at += Encoding.UTF8.GetBytes(run, l.utf8.AsSpan(at));
            l.utf8[at++] = 0;
        }
        return l;
    }

    Label LabelFor(string text)
    {
        int frame = Time.frameCount;
        if (labels.TryGetValue(text, out var l))
        {
            l.lastFrame = frame;
            return l;
        }
        if (labels.Count >= MaxCachedLabels) Evict(frame);
        string drawn = WithPlainSpaces(text);
        int n = Encoding.UTF8.GetByteCount(drawn);
        // A label let go keeps its bytes: texts that change as the game runs (scores) cost nothing once a few went by.
        l = spareLabels.Count > 0 ? spareLabels.Pop() : new Label();
        if (l.utf8.Length < n + 1) l.utf8 = new byte[n + 1];
        Encoding.UTF8.GetBytes(drawn, 0, drawn.Length, l.utf8, 0);
        l.utf8[n] = 0;
        l.measuredSize = -1f;
        l.lastFrame = frame;
        labels[text] = l;
        return l;
    }

    /// <summary>
    /// The text with its no-break spaces (digit groups: "2 000") as plain ones: the font's no-break space has no glyph
    /// and raylib would give it no room. The painter never breaks lines, so nothing else changes.
    /// </summary>
    internal static string WithPlainSpaces(string text) =>
        text.Contains('\u00A0') || text.Contains('\u202F') ? text.Replace('\u00A0', ' ').Replace('\u202F', ' ') : text;

    /// <summary>Lets go of the labels not drawn in this frame or the one before.</summary>
    void Evict(int frame)
    {
        // Unsigned, so a label from before a runtime reset (a frame count ahead of this one) goes too.
        foreach (var (text, label) in labels)
            if ((uint)(frame - label.lastFrame) > 1) evicted.Add(text);
        foreach (string text in evicted)
        {
            labels.Remove(text, out Label? label);
            spareLabels.Push(label!);
        }
        evicted.Clear();
    }

    internal void Release()
    {
        if (TextMetrics.current == metrics) TextMetrics.Install(null);
        metrics = null;
        if (fontLoaded) Raylib.UnloadFont(font);
        if (boldLoaded) Raylib.UnloadFont(boldFont);
        fontLoaded = boldLoaded = false;
        labels.Clear();
        spareLabels.Clear();
        richLabels.Clear();
    }
}
