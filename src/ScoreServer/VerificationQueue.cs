using System.Threading.Channels;

namespace Glowlane.ScoreServer;

/// <summary>
/// A bounded queue of runs waiting for their replay, drained by a fixed number of workers. A full queue turns new
/// runs away at once (the caller answers 503 with Retry-After) rather than letting waits grow without bound.
/// </summary>
public sealed class VerificationQueue : IAsyncDisposable
{
    readonly Channel<Job> channel;
    readonly IRunVerifier verifier;
    readonly TimeSpan timeout;
    readonly Task[] workers;
    readonly CancellationTokenSource stopping = new();
    readonly ILogger log;

    sealed record Job(ReadOnlyMemory<byte> replay, TaskCompletionSource<RunVerdict> done, CancellationToken ct);

    public VerificationQueue(IRunVerifier verifier, int workerCount, int capacity, TimeSpan timeout, ILogger log)
    {
        this.verifier = verifier;
        this.timeout = timeout;
        this.log = log;
        channel = Channel.CreateBounded<Job>(new BoundedChannelOptions(capacity) { FullMode = BoundedChannelFullMode.Wait, SingleReader = false });
        workers = new Task[workerCount];
        for (int i = 0; i < workerCount; i++) workers[i] = Task.Run(Work);
    }

    /// <summary>The verdict of the run, or null when the queue is full.</summary>
    public Task<RunVerdict>? TryVerify(ReadOnlyMemory<byte> replay, CancellationToken ct)
    {
        var job = new Job(replay, new TaskCompletionSource<RunVerdict>(TaskCreationOptions.RunContinuationsAsynchronously), ct);
        return channel.Writer.TryWrite(job) ? job.done.Task : null;
    }

    /// <summary>Runs waiting for a worker.</summary>
    public int waiting => channel.Reader.Count;

    async Task Work()
    {
        try
        {
            await foreach (Job job in channel.Reader.ReadAllAsync(stopping.Token))
            {
                if (job.ct.IsCancellationRequested) { job.done.TrySetCanceled(job.ct); continue; }
                using var limit = CancellationTokenSource.CreateLinkedTokenSource(job.ct, stopping.Token);
                limit.CancelAfter(timeout);
                try { job.done.TrySetResult(await verifier.VerifyAsync(job.replay, limit.Token)); }
                catch (OperationCanceledException) when (job.ct.IsCancellationRequested) { job.done.TrySetCanceled(job.ct); }
                catch (OperationCanceledException) { job.done.TrySetException(new TimeoutException($"verification took longer than {timeout.TotalSeconds:0} s")); }
                catch (Exception e)
                {
                    log.LogError(e, "verification failed");
                    job.done.TrySetException(e);
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        channel.Writer.TryComplete();
        stopping.Cancel();
        await Task.WhenAll(workers);
        while (channel.Reader.TryRead(out Job? job)) job.done.TrySetCanceled();
        stopping.Dispose();
        if (verifier is IAsyncDisposable d) await d.DisposeAsync();
    }
}
