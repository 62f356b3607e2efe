using System.Diagnostics;
using System.Globalization;

namespace Glowlane.Engine.Desktop;

/// <summary>
/// Where the frame goes: once per second of wall time, one line
/// <c>stats fps=F frame_p50_ms=A frame_p99_ms=B game_ms=G render_ms=R</c>.
/// Frame time is start to start of consecutive frames (everything the loop does); render time is the
/// installed renderer's <see cref="IFrameRenderer.Render"/> (draw and present); game time is the rest of
/// <see cref="EngineLoop.RunFrame"/>. Per frame it only writes ticks into preallocated arrays.
/// </summary>
public sealed class FrameStats : IFrameRenderer
{
    readonly TextWriter output;
    readonly long[] frameTicks;
    readonly long[] sorted;
    int count;
    long windowStart;
    long lastFrameStart;
    long gameTicks;
    long renderTicks;
    long frameBegin;
    long renderThisFrame;
    IFrameRenderer? inner;

    /// <param name="output">Where the lines go.</param>
    /// <param name="capacity">Frames held per line; a faster loop prints as soon as they are full.</param>
    public FrameStats(TextWriter output, int capacity = 8192)
    {
        this.output = output;
        frameTicks = new long[capacity];
        sorted = new long[capacity];
    }

    /// <summary>Call right before <see cref="EngineLoop.RunFrame"/>: times the renderer in place for this frame.</summary>
    public void BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (lastFrameStart != 0) frameTicks[count++] = now - lastFrameStart;
        else windowStart = now;
        lastFrameStart = now;
        if (count == frameTicks.Length || (count > 0 && now - windowStart >= Stopwatch.Frequency)) Flush(now);

        renderThisFrame = 0;
        inner = EngineLoop.renderer;
        if (inner != null) EngineLoop.renderer = this;
        frameBegin = Stopwatch.GetTimestamp();
    }

    /// <summary>Call right after <see cref="EngineLoop.RunFrame"/> (also when it threw): puts the renderer back.</summary>
    public void EndFrame()
    {
        long end = Stopwatch.GetTimestamp();
        // The frame may have swapped the renderer itself (a runtime reset): keep what it chose.
        if (EngineLoop.renderer == this) EngineLoop.renderer = inner;
        inner = null;
        gameTicks += end - frameBegin - renderThisFrame;
        renderTicks += renderThisFrame;
    }

    void IFrameRenderer.Render()
    {
        if (inner == null) return;
        long start = Stopwatch.GetTimestamp();
        inner.Render();
        renderThisFrame += Stopwatch.GetTimestamp() - start;
    }

    void Flush(long now)
    {
        double seconds = (double)(now - windowStart) / Stopwatch.Frequency;
        Span<long> frames = sorted.AsSpan(0, count);
        frameTicks.AsSpan(0, count).CopyTo(frames);
        frames.Sort();
        // Game and render sums cover the frames that began in this window, one per recorded interval.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stats fps={count / seconds:F1} frame_p50_ms={Ms(Percentile(frames, 50)):F2} frame_p99_ms={Ms(Percentile(frames, 99)):F2} game_ms={Ms(gameTicks) / count:F2} render_ms={Ms(renderTicks) / count:F2}"));
        output.Flush();
        count = 0;
        gameTicks = 0;
        renderTicks = 0;
        windowStart = now;
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The nearest-rank <paramref name="percent"/> percentile of <paramref name="sortedValues"/> (ascending, not empty).</summary>
    public static long Percentile(ReadOnlySpan<long> sortedValues, double percent)
    {
        if (sortedValues.IsEmpty) throw new ArgumentException("no values", nameof(sortedValues));
        if (!(percent >= 0 && percent <= 100)) throw new ArgumentOutOfRangeException(nameof(percent), "expects 0 to 100");
        int rank = (int)Math.Ceiling(percent / 100.0 * sortedValues.Length);
        return sortedValues[Math.Clamp(rank - 1, 0, sortedValues.Length - 1)];
    }
}
