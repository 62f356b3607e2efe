using System.Diagnostics;
using System.Globalization;

namespace Glowlane.WindowBench;

/// <summary>The frame times of one side (empty, menu or play), measured in timed blocks.</summary>
internal sealed class Side(string name, int capacity)
{
    readonly long[] frames = new long[capacity];
    readonly List<double> blockMs = [], blockCpuMs = [];
    readonly Process process = Process.GetCurrentProcess();
    int count;
    long allocated;

    public string name { get; } = name;
    public int frameCount => count;
    public int blocks => blockMs.Count;

    /// <summary>Runs <paramref name="frame"/> for <paramref name="seconds"/> of wall time (while <paramref name="canRun"/> holds) and records each frame.</summary>
    public int Block(Action frame, double seconds, Func<bool>? canRun = null)
    {
        process.Refresh();
        TimeSpan cpu = process.TotalProcessorTime;
        long start = Stopwatch.GetTimestamp(), end = start + (long)(seconds * Stopwatch.Frequency);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int n = 0;
        long now = start;
        while (now < end && count < frames.Length && (canRun == null || canRun()))
        {
            frame();
            long after = Stopwatch.GetTimestamp();
            frames[count++] = after - now;
            now = after;
            n++;
        }
        allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
        process.Refresh();
        if (n > 0)
        {
            blockMs.Add(Ms(now - start) / n);
            blockCpuMs.Add((process.TotalProcessorTime - cpu).TotalMilliseconds / n);
        }
        return n;
    }

    /// <summary>The median of the block means: a block that met a busy moment of the machine moves it little.</summary>
    public double msPerFrame => Median(blockMs);

    /// <summary>
    /// The median of the blocks' processor time a frame, over every thread of the process (the software renderer's
    /// included, the X server's not): what a frame costs in work, which a busy machine moves less than wall time.
    /// </summary>
    public double cpuMsPerFrame => Median(blockCpuMs);

    public string Line()
    {
        if (count == 0) return $"window_frame side={name} frames=0";
        Span<long> sorted = frames.AsSpan(0, count).ToArray();
        sorted.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"window_frame side={name} frames={count} blocks={blockMs.Count} ms_per_frame={msPerFrame:F3} cpu_ms_per_frame={cpuMsPerFrame:F3} p50_ms={Ms(Percentile(sorted, 50)):F3} p99_ms={Ms(Percentile(sorted, 99)):F3} max_ms={Ms(sorted[^1]):F2} allocated_bytes_per_frame={(double)allocated / count:F1}");
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static long Percentile(ReadOnlySpan<long> sorted, double percent)
    {
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var v = values.ToArray();
        Array.Sort(v);
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
