using System.Collections;

namespace Glowlane.Engine;

/// <summary>
/// Resumes routines once per frame after the updates (and once more at the end of the frame for
/// end-of-frame waits). A routine never resumes in the frame its wait began.
/// Yields: null (next frame), <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="CustomYieldInstruction"/>, a nested IEnumerator,
/// another <see cref="Routine"/> or a Task.
/// </summary>
internal static class RoutineRunner
{
    static readonly List<Routine> running = new(64);
    static readonly List<Routine> snapshot = new(64);

    internal static int count => running.Count;

    internal static Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine { owner = owner, isRunning = true };
        r.stack.Push(body);
        if (!owner.gameObject.activeInHierarchy || owner.destroyed)
        {
            Debug.LogError($"Routine couldn't be started because the object '{owner.name}' is inactive!");
            r.isRunning = false;
            return r;
        }
        (owner.routines ??= new List<Routine>(2)).Add(r);
        running.Add(r);
        Step(r);
        return r;
    }

    internal static void Stop(Routine r)
    {
        if (!r.isRunning) return;
        r.isRunning = false;
        r.stack.Clear();
        r.owner?.routines?.Remove(r);
        running.Remove(r);
    }

    internal static void StopAll(Behaviour b)
    {
        var list = b.routines;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            Routine r = list[i];
            r.isRunning = false;
            r.stack.Clear();
            running.Remove(r);
        }
        list.Clear();
    }

    /// <summary>The per-frame pass (after updates).</summary>
    internal static void ResumeAll() => Resume(endOfFrame: false);

    /// <summary>The end-of-frame pass (after rendering).</summary>
    internal static void ResumeEndOfFrame() => Resume(endOfFrame: true);

    static void Resume(bool endOfFrame)
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        int frame = Time.frameCount;
        for (int i = 0; i < snapshot.Count; i++)
        {
            Routine r = snapshot[i];
            if (!r.isRunning || r.atEndOfFrame != endOfFrame || r.readyFrame > frame) continue;
            if (IsStillWaiting(r)) continue;
            Step(r);
        }
        snapshot.Clear();
    }

    static bool IsStillWaiting(Routine r) => r.waiting switch
    {
        null => false,
        WaitForSeconds => Time.time < r.resumeAt,
        WaitForSecondsRealtime => Time.unscaledTime < r.resumeAt,
        CustomYieldInstruction c => c.keepWaiting,
        Routine other => other.isRunning,
        Task t => !t.IsCompleted,
        _ => false,
    };

    static void Step(Routine r)
    {
        while (r.isRunning)
        {
            if (r.stack.Count == 0) { Stop(r); return; }
            IEnumerator top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                Stop(r);
                return;
            }
            if (!r.isRunning) return;
            if (!more) { r.stack.Pop(); continue; }

            object? y = top.Current;
            if (y is IEnumerator nested) { r.stack.Push(nested); continue; }
            Wait(r, y);
            return;
        }
    }

    static void Wait(Routine r, object? y)
    {
        r.waiting = y;
        r.atEndOfFrame = y is WaitForEndOfFrame;
        // End-of-frame waits begun before the end of this frame resume in this frame's end pass.
        r.readyFrame = r.atEndOfFrame && !EngineLoop.inEndOfFrame ? Time.frameCount : Time.frameCount + 1;
        r.resumeAt = y switch
        {
            WaitForSeconds w => Time.time + w.seconds,
            WaitForSecondsRealtime w => Time.unscaledTime + w.seconds,
            _ => 0f,
        };
    }

    internal static void StopAllOn(GameObject go) { }

    internal static void Reset()
    {
        foreach (var r in running) r.isRunning = false;
        running.Clear();
    }
}
