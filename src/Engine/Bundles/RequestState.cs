namespace Glowlane.Engine;

/// <summary>
/// The progress and outcome of a bundle request. The outcome is set on the main thread; continuations
/// waiting for it run then, in registration order.
/// </summary>
internal sealed class RequestState<T> where T : class
{
    readonly CompletionWaiters waiters = new();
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
        waiters.Release();
    }

    internal void OnCompleted(Action continuation) => waiters.Add(continuation);
}
