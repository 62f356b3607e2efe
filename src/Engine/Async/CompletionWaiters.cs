namespace Glowlane.Engine;

/// <summary>
/// Continuations waiting for a one-time completion on the main thread. Added from any thread until the completion;
/// then run once, in registration order. One added after the completion is posted to the next frame.
/// </summary>
internal sealed class CompletionWaiters
{
    readonly object gate = new();
    List<Action>? waiting;
    bool released;

    public void Add(Action continuation)
    {
        lock (gate)
        {
            if (!released)
            {
                (waiting ??= new List<Action>(1)).Add(continuation);
                return;
            }
        }
        EngineLoop.context.Post(static s => ((Action)s!)(), continuation);
    }

    /// <summary>Runs every continuation added so far (a failing one is logged and the rest still run).</summary>
    public void Release()
    {
        List<Action>? run;
        lock (gate)
        {
            released = true;
            run = waiting;
            waiting = null;
        }
        if (run == null) return;
        for (int i = 0; i < run.Count; i++)
        {
            try { run[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
