namespace Glowlane.Engine.Reactive;

public static class EventStreamExtensions
{
    /// <summary>
    /// Completes with true at the stream's next event, or with false once <paramref name="timeoutSeconds"/>
    /// of game time have passed (−1: no time-out). The awaiting code resumes through the synchronization
    /// context, never inside the send.
    /// </summary>
    public static Task<bool> WaitForNextEvent(this IEventStream stream, float timeoutSeconds = -1f)
    {
        var waiter = new EventWaiter<bool>(timeoutSeconds, false);
        waiter.Start(stream.Subscribe(waiter, static w => w.Finish(true)));
        return waiter.task;
    }

    /// <summary>
    /// Completes with the payload of the stream's next event, or with the default value once
    /// <paramref name="timeoutSeconds"/> of game time have passed (−1: no time-out).
    /// </summary>
    public static Task<T> WaitForNextEvent<T>(this IEventStream<T> stream, float timeoutSeconds = -1f)
    {
        var waiter = new EventWaiter<T>(timeoutSeconds, default!);
        waiter.Start(stream.Subscribe(waiter, static (w, v) => w.Finish(v)));
        return waiter.task;
    }
}
