using System.Diagnostics;
using Glowlane.Engine;

namespace Glowlane.FrameBench;

/// <summary>
/// Runs frames until the runtime has optimised the frame code: tiered compilation promotes hot methods after a
/// delay that restarts with every newly jitted method, so a fixed frame count ends too early on one machine and
/// wastes time on another. Windows of frames are timed until the time per frame has stopped falling.
/// </summary>
public static class Warmup
{
    public const int Window = 500;
    /// <summary>Fewer frames never settle the optimised code, whatever the windows say.</summary>
    public const int FloorFrames = 5000;
    /// <summary>Nor less wall time: the promotion delay is counted in time, not in calls.</summary>
    public const double FloorSeconds = 2.0;
    /// <summary>A window counts as faster only when it beats the best so far by this share.</summary>
    public const double Improvement = 0.03;
    /// <summary>Consecutive windows without a faster one that end the warm-up.</summary>
    public const int SettledWindows = 4;
    public const int MaxFrames = 60000;

    /// <summary>Runs warm-up frames while <paramref name="canRun"/> holds; returns the frames run.</summary>
    public static int Run(float step, Func<bool> canRun, int floorFrames = FloorFrames)
    {
        var wall = Stopwatch.StartNew();
        double best = double.MaxValue;
        int frames = 0, quiet = 0;
        while (frames < MaxFrames && canRun())
        {
            long start = Stopwatch.GetTimestamp();
            int n = 0;
            for (; n < Window && canRun(); n++) EngineLoop.RunFrame(step);
            frames += n;
            if (n == 0) break;
            double perFrame = (double)(Stopwatch.GetTimestamp() - start) / n;
            if (perFrame < best * (1 - Improvement)) { best = perFrame; quiet = 0; }
            else quiet++;
            if (frames >= floorFrames && wall.Elapsed.TotalSeconds >= FloorSeconds && quiet >= SettledWindows) break;
        }
        return frames;
    }
}
