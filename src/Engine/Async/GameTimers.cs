/*
 * Holds continuations in two lists, timed and end-of-frame, until a pass over them finds them due.
 * RunDue and RunEndOfFrame first move what is ready into the shared due list and only then run it,
 * so a continuation can register new waits without disturbing the scan. Additions from other
 * threads are reposted to the main thread, which lets the lists go without a lock.
 */
namespace Glowlane.Engine;

/// <summary>Continuations waiting for game time, unscaled time or the end of a frame (main thread only).</summary>
internal static class GameTimers
{
    struct Timer
    {
        public Action continuation;
        public float at;
        public bool scaled;
        public int readyFrame;
    }

    static readonly List<Timer> timers = new(32);
    static readonly List<Action> endOfFrame = new(16);
    static readonly List<Action> due = new(16);

    internal static int count => timers.Count + endOfFrame.Count;

    internal static void Add(Action continuation, float seconds, bool scaled)
    {
        if (!EngineLoop.context.isMainThread)
        {
            // The delay counts from when the posted call runs, not from this call.
            EngineLoop.context.Post(static s => { var (c, sec, sc) = ((Action, float, bool))s!; Add(c, sec, sc); }, (continuation, seconds, scaled));
            return;
        }
        // Even a zero delay skips the current frame: added in frame 10, it is ready in 11 at the
        // earliest.
        timers.Add(new Timer
        {
            continuation = continuation,
            at = (scaled ? Time.time : Time.unscaledTime) + seconds,
            scaled = scaled,
            readyFrame = Time.frameCount + 1,
        });
    }

    internal static void AddEndOfFrame(Action continuation)
    {
        // Posting during the end-of-frame pass defers registration to the next frame, so a loop
        // awaiting it runs once per frame.
        if (EngineLoop.inEndOfFrame || !EngineLoop.context.isMainThread)
            EngineLoop.context.Post(static s => AddEndOfFrame((Action)s!), continuation);
        else endOfFrame.Add(continuation);
    }

    internal static void RunDue()
    {
        int frame = Time.frameCount;
        for (int i = 0; i < timers.Count; i++)
        {
            Timer t = timers[i];
            if (t.readyFrame > frame || (t.scaled ? Time.time : Time.unscaledTime) < t.at) continue;
            due.Add(t.continuation);
            // Stepping back rechecks this index, which now holds the following timer.
            timers.RemoveAt(i--);
        }
        RunAndClear(due);
    }

    internal static void RunEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        due.AddRange(endOfFrame);
        endOfFrame.Clear();
        RunAndClear(due);
    }

    static void RunAndClear(List<Action> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            // A throwing continuation is logged so the rest still run.
            try { list[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
        list.Clear();
    }

    internal static void Clear()
    {
        timers.Clear();
        endOfFrame.Clear();
        due.Clear();
    }
}
