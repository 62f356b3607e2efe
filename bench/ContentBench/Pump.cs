using System.Diagnostics;
using Glowlane.Engine;

namespace Glowlane.ContentBench;

/// <summary>Drives engine frames on this thread, as the game loop does, while work completes elsewhere.</summary>
static class Pump
{
    const float frameSeconds = 1f / 60f;
    // No run of this bench takes anywhere near this long; a hang must end the program, not stall it.
    const double limitSeconds = 60;

    /// <summary>Runs frames until <paramref name="done"/> holds; <paramref name="sleepMs"/> 0 runs them back to back.</summary>
    public static void Until(Func<bool> done, int sleepMs)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > limitSeconds) throw new TimeoutException($"not done after {limitSeconds} s of frames");
            EngineLoop.RunFrame(frameSeconds);
            if (sleepMs > 0) Thread.Sleep(sleepMs);
        }
    }

    /// <summary>Runs frames until <paramref name="task"/> ends and gives its result (rethrowing its failure).</summary>
    public static T Await<T>(Task<T> task, int sleepMs = 0)
    {
        Until(() => task.IsCompleted, sleepMs);
        return task.GetAwaiter().GetResult();
    }

    public static void Await(Task task, int sleepMs = 0)
    {
        Until(() => task.IsCompleted, sleepMs);
        task.GetAwaiter().GetResult();
    }
}
