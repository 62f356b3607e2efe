namespace Glowlane.Engine;

/// <summary>
/// The progress and outcome of a bundle request. The outcome is set on the main thread; continuations
/// waiting for it run then, in registration order.
/// </summary>
internal sealed class RequestState<T> where T : class
{
    readonly object gate = new();
    List<Action>? continuations;
    volatile float reported;

    internal bool isDone { get; private set; }

    internal float progress => isDone ? 1f : reported;

    internal T? result { get; private set; }

    internal Exception? error { get; private set; }

    /// <summary>From any thread: the share done so far (never goes back).</summary>
    internal void Report(float share)
    {
        share = Math.Clamp(share, 0f, 1f);
        if (share > reported) reported = share;
    }

    internal void Complete(T? value, Exception? failure)
    {
        if (isDone) return;
        result = value;
        error = failure;
        isDone = true;
        List<Action>? waiting;
        lock (gate) { waiting = continuations; continuations = null; }
        if (waiting == null) return;
        for (int i = 0; i < waiting.Count; i++)
        {
            try { waiting[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal void OnCompleted(Action continuation)
    {
        lock (gate)
        {
            if (!isDone)
            {
                (continuations ??= new List<Action>(1)).Add(continuation);
                return;
            }
        }
        EngineLoop.context.Post(static s => ((Action)s!)(), continuation);
    }
}
