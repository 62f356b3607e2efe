using System.Diagnostics;
using System.Globalization;
using Glowlane.Engine;

namespace Glowlane.FrameBench;

/// <summary>Counters over a run of frames: allocation on the game thread, time, the slowest frame, collections, draw calls.</summary>
public sealed class FrameStats
{
    long ticks, maxTicks, drawCalls;
    int gcBefore;

    public int frames { get; private set; }
    public long allocated { get; private set; }
    public int gcCount { get; private set; }
    public double msPerFrame => frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / frames;
    public double maxFrameMs => maxTicks * 1000.0 / Stopwatch.Frequency;
    /// <summary>The slowest frame's allocation; tells a steady leak from a one-off cost.</summary>
    public long maxFrameBytes { get; private set; }
    public int allocatingFrames { get; private set; }

    public void Begin() => gcBefore = GC.CollectionCount(0);

    /// <summary>Runs one frame and counts it, unless <paramref name="counts"/> says otherwise after it ran.</summary>
    public void Frame(float step, HeadlessRenderer renderer, Func<bool>? counts = null)
    {
        // Every game object runs on this thread; background runtime threads (the JIT, finalizers) are not the game's.
        long a = GC.GetAllocatedBytesForCurrentThread();
        long t = Stopwatch.GetTimestamp();
        EngineLoop.RunFrame(step);
        long dt = Stopwatch.GetTimestamp() - t;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a;
        if (counts != null && !counts()) return;
        allocated += bytes;
        ticks += dt;
        if (dt > maxTicks) maxTicks = dt;
        if (bytes > 0) allocatingFrames++;
        if (bytes > maxFrameBytes) maxFrameBytes = bytes;
        drawCalls += renderer.lastFrame.drawCalls;
        frames++;
    }

    public void End() => gcCount = GC.CollectionCount(0) - gcBefore;

    /// <summary>The result line: the four fields every run prints, then the slowest frame and the collections.</summary>
    public string Line()
    {
        int n = Math.Max(frames, 1);
        return string.Create(CultureInfo.InvariantCulture,
            $"frames={frames} allocated_bytes_per_frame={(double)allocated / n:0.##} ms_per_frame={msPerFrame:0.###} draw_calls_per_frame={(double)drawCalls / n:0.##} max_frame_ms={maxFrameMs:0.###} gc_count={gcCount}");
    }
}
