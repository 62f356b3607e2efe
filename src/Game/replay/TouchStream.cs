/// <summary>
/// One simulation step's input as the run read it: the primary pointer in the level's viewport (pixels, bottom-left
/// origin, in sixteenths of a pixel so that the stored value is exactly what the step used) and that viewport's size.
/// </summary>
public readonly record struct StepInput(int x16, int y16, bool touching, TouchPhase phase, int width, int height)
{
    /// <summary>Sixteenths of a pixel: the precision positions are read at.</summary>
    public const float Scale = 16f;
    /// <summary>Largest viewport side a replay may name.</summary>
    public const int MaxSide = 16384;

    public Vector2 position => new(x16 / Scale, y16 / Scale);

    /// <summary>What the run reads from a live pointer sample in a viewport of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static StepInput From(in TouchSample t, int width, int height)
    {
        if (!t.touching) return new StepInput(0, 0, false, TouchPhase.Canceled, width, height);
        // Far outside the viewport is as good as at its edge band: the clamp keeps every stored value small.
        float x = Math.Clamp(t.position.x, -width, 2f * width), y = Math.Clamp(t.position.y, -height, 2f * height);
        return new StepInput((int)MathF.Round(x * Scale), (int)MathF.Round(y * Scale), true, t.phase, width, height);
    }
}

/// <summary>
/// The step inputs of a run, run-length and delta encoded. Each run of equal inputs is one header byte: bit 0
/// touching, bits 1–3 the phase, bit 4 a position change follows (x then y, zigzag 7-bit varints of the change in
/// sixteenths of a pixel), bit 5 a viewport follows (width then height, 7-bit varints), bit 6 a run length follows
/// (7-bit varint, the run's length minus 2; without it the run is one step), bit 7 always clear. The first run always
/// names its viewport; the position starts at (0, 0). Appending allocates nothing once the buffer is large enough.
/// </summary>
public sealed class TouchStreamWriter
{
    byte[] buffer;
    int length;
    StepInput last, pending;
    int pendingCount;
    bool any;

    public TouchStreamWriter(int capacity = 64 * 1024) { buffer = new byte[capacity]; }

    /// <summary>Steps appended so far.</summary>
    public int steps { get; private set; }

    public void Clear()
    {
        length = 0;
        steps = 0;
        pendingCount = 0;
        any = false;
        last = default;
    }

    public void Append(in StepInput s)
    {
        steps++;
        if (pendingCount > 0 && s == pending)
        {
            pendingCount++;
            return;
        }
        FlushRun();
        pending = s;
        pendingCount = 1;
    }

    /// <summary>The encoded stream of every step appended.</summary>
    public byte[] ToArray()
    {
        FlushRun();
        return buffer.AsSpan(0, length).ToArray();
    }

    void FlushRun()
    {
        if (pendingCount == 0) return;
        StepInput s = pending;
        bool moved = s.x16 != last.x16 || s.y16 != last.y16;
        bool viewport = !any || s.width != last.width || s.height != last.height;
        int header = (s.touching ? 1 : 0) | ((int)s.phase << 1) | (moved ? 1 << 4 : 0) | (viewport ? 1 << 5 : 0) | (pendingCount > 1 ? 1 << 6 : 0);
        Ensure(1 + 5 * 5);
        buffer[length++] = (byte)header;
        if (moved)
        {
            WriteVarint(ZigZag(s.x16 - last.x16));
            WriteVarint(ZigZag(s.y16 - last.y16));
        }
        if (viewport)
        {
            WriteVarint((uint)s.width);
            WriteVarint((uint)s.height);
        }
        if (pendingCount > 1) WriteVarint((uint)(pendingCount - 2));
        last = s;
        any = true;
        pendingCount = 0;
    }

    static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));

    void WriteVarint(uint v)
    {
        while (v >= 0x80)
        {
            buffer[length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        buffer[length++] = (byte)v;
    }

    void Ensure(int more)
    {
        if (length + more <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + more));
    }
}

/// <summary>
/// Reads a <see cref="TouchStreamWriter"/> stream step by step without allocating. Every value is checked as it is
/// read; a stream that breaks a rule raises <see cref="ReplayException"/>.
/// </summary>
public struct TouchStreamReader
{
    const int MaxCoordinate = 3 * StepInput.MaxSide * 16;

    readonly byte[] data;
    int position;
    int runLeft;
    StepInput current;
    bool any;

    public TouchStreamReader(byte[] data)
    {
        this.data = data;
        position = 0;
        runLeft = 0;
        current = default;
        any = false;
    }

    /// <summary>True when every byte was read and no run is left.</summary>
    public readonly bool atEnd => runLeft == 0 && position == data.Length;

    /// <summary>The next step's input; false at the end of the stream.</summary>
    public bool TryNext(out StepInput s)
    {
        if (runLeft == 0)
        {
            if (position == data.Length)
            {
                s = default;
                return false;
            }
            ReadRun();
        }
        runLeft--;
        s = current;
        return true;
    }

    void ReadRun()
    {
        int header = data[position++];
        if ((header & 0x80) != 0) throw new ReplayException("the input stream has an unknown run marker");
        int phase = (header >> 1) & 7;
        if (phase > (int)TouchPhase.Canceled) throw new ReplayException("the input stream names an unknown touch phase");
        int x = current.x16, y = current.y16, w = current.width, h = current.height;
        if ((header & (1 << 4)) != 0)
        {
            x += UnZigZag(ReadVarint());
            y += UnZigZag(ReadVarint());
            if (Math.Abs((long)x) > MaxCoordinate || Math.Abs((long)y) > MaxCoordinate)
                throw new ReplayException("the input stream moves the pointer out of range");
        }
        if ((header & (1 << 5)) != 0)
        {
            uint rw = ReadVarint(), rh = ReadVarint();
            if (rw == 0 || rh == 0 || rw > StepInput.MaxSide || rh > StepInput.MaxSide)
                throw new ReplayException("the input stream names a viewport out of range");
            (w, h) = ((int)rw, (int)rh);
        }
        else if (!any) throw new ReplayException("the input stream does not start with its viewport");
        ulong count = (header & (1 << 6)) != 0 ? ReadVarint() + 2ul : 1ul;
        if (count > Replay.MaxSteps) throw new ReplayException("the input stream has a run longer than a level");
        runLeft = (int)count;
        current = new StepInput(x, y, (header & 1) != 0, (TouchPhase)phase, w, h);
        any = true;
    }

    static int UnZigZag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);

    uint ReadVarint()
    {
        uint v = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (position == data.Length) throw new ReplayException("the input stream is cut short");
            byte b = data[position++];
            if (shift == 28 && b > 0x0F) throw new ReplayException("the input stream has a number out of range");
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new ReplayException("the input stream has a number out of range");
    }
}
