/*
 * Turns the next stream event into a task: the caller subscribes with a callback to Finish, hands
 * that subscription to Start and awaits task. The event and the time-out in Tick both end in
 * Finish, and the first to arrive decides the result.
 */
namespace Glowlane.Engine.Reactive;

/// <summary>One pending wait for a stream's next event, with an optional game-time time-out.</summary>
internal sealed class EventWaiter<T> : IFrameTicker
{
    readonly TaskCompletionSource<T> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly float timeout;
    readonly T timeoutResult;
    IDisposable? subscription;
    float elapsed;
    bool done;

    public EventWaiter(float timeoutSeconds, T timeoutResult)
    {
        timeout = timeoutSeconds;
        this.timeoutResult = timeoutResult;
    }

    public Task<T> task => completion.Task;

    public void Start(IDisposable subscription)
    {
        // The event may already fire while the caller is subscribing; Finish then had no
        // subscription to dispose, so it is ended here.
        if (done)
        {
            subscription.Dispose();
            return;
        }
        this.subscription = subscription;
        if (timeout >= 0f) FrameTickers.Add(this);
    }

    public void Finish(T result)
    {
        if (done) return;
        done = true;
        subscription?.Dispose();
        subscription = null;
        if (timeout >= 0f) FrameTickers.Remove(this);
        completion.TrySetResult(result);
    }

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        elapsed += deltaTime;
        if (elapsed >= timeout) Finish(timeoutResult);
    }
}
