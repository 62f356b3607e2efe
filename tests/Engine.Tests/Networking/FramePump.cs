using System.Diagnostics;

namespace Glowlane.Engine.Tests.Networking;

/// <summary>Runs real frames on the calling thread while network work finishes, bounded by wall-clock time.</summary>
public static class FramePump
{
    /// <summary>Runs frames (with a short sleep between them) until <paramref name="done"/> holds; fails the test after <paramref name="seconds"/>.</summary>
    public static void Until(Func<bool> done, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"Not done after {seconds} s of frames.");
            EngineLoop.RunFrame(1f / 60f);
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of wall-clock time.</summary>
    public static void For(double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            EngineLoop.RunFrame(1f / 60f);
            Thread.Sleep(2);
        }
    }
}
