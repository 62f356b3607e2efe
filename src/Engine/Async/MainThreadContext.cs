namespace Glowlane.Engine;

/// <summary>
/// The single-threaded synchronization context of the main thread. Work posted during frame N
/// (an awaited continuation, from any thread) runs on the main thread in frame N + 1.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly object gate = new();
    List<(SendOrPostCallback cb, object? state)> incoming = new(64);
    List<(SendOrPostCallback cb, object? state)> ready = new(64);
    List<(SendOrPostCallback cb, object? state)> spare = new(64);
    int mainThreadId;

    internal MainThreadContext() { mainThreadId = Environment.CurrentManagedThreadId; }

    public bool isMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    internal void BindToCurrentThread()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (gate) incoming.Add((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (isMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Post(s => { try { d(s); } finally { done.Set(); } }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Start of frame: what was posted until now becomes this frame's work.</summary>
    internal void BeginFrame()
    {
        lock (gate)
        {
            if (incoming.Count == 0) return;
            (ready, incoming, spare) = (incoming, spare, ready);
        }
    }

    /// <summary>Runs this frame's work; posts made while running wait for the next frame.</summary>
    internal void RunReady()
    {
        for (int i = 0; i < ready.Count; i++)
        {
            var (cb, state) = ready[i];
            try { cb(state); }
            catch (Exception e) { Debug.LogException(e); }
        }
        ready.Clear();
    }

    internal int pendingCount { get { lock (gate) return incoming.Count + ready.Count; } }

    internal void Clear()
    {
        lock (gate) { incoming.Clear(); ready.Clear(); spare.Clear(); }
    }
}
