namespace Glowlane.Engine.Tests.Reactive;

/// <summary>A synchronization context that runs posted work only when the test pumps it, like the main thread between frames.</summary>
sealed class QueueContext : SynchronizationContext, IDisposable
{
    readonly Queue<(SendOrPostCallback callback, object? state)> queue = new();
    readonly SynchronizationContext? previous = Current;

    public QueueContext() { SetSynchronizationContext(this); }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (queue) queue.Enqueue((d, state));
    }

    public int pending { get { lock (queue) return queue.Count; } }

    /// <summary>Runs the work posted so far; work posted while running waits for the next pump.</summary>
    public void Pump()
    {
        int n = pending;
        for (int i = 0; i < n; i++)
        {
            (SendOrPostCallback callback, object? state) item;
            lock (queue) item = queue.Dequeue();
            item.callback(item.state);
        }
    }

    public void Dispose() => SetSynchronizationContext(previous);
}
