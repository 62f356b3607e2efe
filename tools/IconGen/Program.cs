using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Numerics;

namespace Glowlane.IconGen;

/// <summary>
/// Draws the game's icon from code: a glowing cube over a highway of light on the midnight-city sky, at every size
/// desktops ask for, as PNG files and one Windows .ico. Deterministic: the same program writes the same bytes.
/// Usage: IconGen OUT-DIR (the repository keeps its output in assets/Icons).
/// </summary>
public static class Program
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];
    static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 256];

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: IconGen OUT-DIR");
            return 2;
        }
        string dir = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(dir);
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in Sizes)
        {
            byte[] png = Png.Encode(Icon.Render(size), size, size);
            pngs[size] = png;
            Write(Path.Combine(dir, $"glowlane-{size}.png"), png);
        }
        Write(Path.Combine(dir, "glowlane.ico"), Ico.Pack(IcoSizes.Select(s => (s, pngs[s])).ToList()));
        Console.WriteLine($"wrote {Sizes.Length} PNG sizes and glowlane.ico to {dir}");
        return 0;
    }

    static void Write(string path, byte[] bytes)
    {
        string tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, overwrite: true);
    }
}

/// <summary>The picture, in a unit square with y down, supersampled 4x4 per pixel.</summary>
static class Icon
{
    static readonly Vector3 SkyTop = Rgb(0x05, 0x02, 0x10), SkyLow = Rgb(0x1c, 0x08, 0x48);
    static readonly Vector3 Road = Rgb(0x30, 0x50, 0xff), Hot = Rgb(0xff, 0x2f, 0xd0), White = new(1, 1, 1);

    public static byte[] Render(int size)
    {
        var rgba = new byte[size * size * 4];
        const int ss = 4;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < ss; sy++)
                    for (int sx = 0; sx < ss; sx++)
                        sum += Sample(new Vector2((px + (sx + 0.5f) / ss) / size, (py + (sy + 0.5f) / ss) / size), size);
                sum /= ss * ss;
                int o = (py * size + px) * 4;
                rgba[o] = ToByte(sum.X);
                rgba[o + 1] = ToByte(sum.Y);
                rgba[o + 2] = ToByte(sum.Z);
                rgba[o + 3] = ToByte(sum.W);
            }
        return rgba;
    }

    /// <summary>Premultiplied-free colour and coverage at <paramref name="p"/>.</summary>
    static Vector4 Sample(Vector2 p, int size)
    {
        // A rounded square tile; small sizes get a thicker road so it still reads.
        float corner = 0.2f;
        float tile = RoundedBox(p - new Vector2(0.5f), new Vector2(0.5f - corner), corner);
        if (tile > 0) return Vector4.Zero;
        float thick = size <= 32 ? 2.2f : 1f;

        Vector3 c = Vector3.Lerp(SkyTop, SkyLow, Math.Clamp((p.Y - 0.1f) / 0.6f, 0, 1));
        // The road: two edges converging on the horizon, emission bands across it.
        const float horizon = 0.56f;
        if (p.Y > horizon)
        {
            float t = (p.Y - horizon) / (1 - horizon);          // 0 at the horizon, 1 at the bottom
            float half = 0.04f + 0.5f * t;
            float dx = MathF.Abs(p.X - 0.5f);
            if (dx < half)
            {
                float band = MathF.Pow(0.5f + 0.5f * MathF.Cos((1 / (t + 0.08f)) * 2.4f), 6);
                c = Vector3.Lerp(c, Road * 0.35f, 0.7f) + Road * band * 0.9f * t;
            }
            float edge = MathF.Abs(dx - half) / (0.012f * thick + 0.02f * t);
            c += Vector3.Lerp(Road, Hot, t * 0.7f) * Glow(edge) * 2.2f;
        }
        c += Road * 0.25f * Glow(MathF.Abs(p.Y - horizon) / 0.02f) * MathF.Max(0, 1 - MathF.Abs(p.X - 0.5f) * 2.2f);

        // The cube: an isometric cube above the road, its faces lit, its edges hot white, a halo around it.
        Vector2 q = (p - new Vector2(0.5f, 0.42f)) / 0.2f;
        float r = Hex(q);
        c += Hot * 0.55f * Glow(MathF.Max(r, 0) / 0.5f);
        if (r < 0)
        {
            Vector3 face = q.Y < -0.5f * MathF.Abs(q.X) * 1.1547f + 0.0f && q.Y < 0 ? Hot * 1.05f + White * 0.25f
                         : q.X < 0 ? Hot * 0.75f : Hot * 0.5f + Road * 0.2f;
            c = face;
            float inner = MathF.Min(MathF.Abs(q.X), MathF.Abs(q.Y + 0.5f * MathF.Abs(q.X) * 1.1547f));
            if (q.Y > -0.001f) inner = MathF.Min(inner, MathF.Abs(q.X));
            float rim = MathF.Min(-r, q.Y < 0 ? MathF.Abs(q.Y + MathF.Abs(q.X) * 0.57735f) : MathF.Abs(q.X));
            c += White * Glow(rim / (0.06f * thick)) * 0.9f;
        }
        // Soft vignette at the tile's rim.
        c *= 1 - 0.35f * Glow(-tile / 0.08f);
        return new Vector4(Tone(c.X), Tone(c.Y), Tone(c.Z), Math.Clamp(-tile * size, 0, 1));
    }

    /// <summary>Signed distance to a flat-topped hexagon of circumradius 1 seen as an isometric cube outline.</summary>
    static float Hex(Vector2 q)
    {
        q = new Vector2(MathF.Abs(q.X), MathF.Abs(q.Y));
        const float k = 0.8660254f;
        return MathF.Max(q.X - k, (q.X * 0.5f + q.Y * k) - k);
    }

    static float RoundedBox(Vector2 p, Vector2 b, float r)
    {
        Vector2 d = Vector2.Abs(p) - b;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0) - r;
    }

    static float Glow(float d) => 1 / (1 + d * d);
    static float Tone(float x) => 1 - MathF.Exp(-1.6f * MathF.Max(x, 0));
    static byte ToByte(float x) => (byte)Math.Clamp((int)MathF.Round(x * 255), 0, 255);
    static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}

/// <summary>A minimal PNG writer: 8-bit RGBA, one IDAT, filter 0 per row.</summary>
static class Png
{
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> b4 = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b4, data.Length);
        s.Write(b4);
        byte[] t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        var crc = new Crc32();
        crc.Append(t);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(b4, crc.GetCurrentHashAsUInt32());
        s.Write(b4);
    }
}

/// <summary>A Windows icon file whose images are PNGs (read by Windows Vista and later).</summary>
static class Ico
{
    public static byte[] Pack(IReadOnlyList<(int size, byte[] png)> images)
    {
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        return s.ToArray();
    }
}
