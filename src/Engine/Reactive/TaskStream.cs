namespace Glowlane.Engine.Reactive;

/// <summary>
/// Fires once when a task completes. The continuation resumes on the synchronization context
/// current at creation (the main thread's), so subscribers run on the main thread.
/// </summary>
internal sealed class TaskStream : IEventStream
{
    readonly EventStream output = new();
    readonly Task task;

    public TaskStream(Task task)
    {
        this.task = task;
        task.ConfigureAwait(true).GetAwaiter().OnCompleted(Complete);
    }

    void Complete()
    {
        if (task.IsFaulted) Debug.LogException(task.Exception!.GetBaseException());
        output.Send();
    }

    public IDisposable Subscribe(Action action) => output.Subscribe(action);

    public IDisposable Subscribe<TState>(TState state, Action<TState> action) => output.Subscribe(state, action);
}

internal sealed class TaskStream<T> : IEventStream<T>
{
    readonly EventStream<T> output = new();
    readonly Task<T> task;

    public TaskStream(Task<T> task)
    {
        this.task = task;
        task.ConfigureAwait(true).GetAwaiter().OnCompleted(Complete);
    }

    void Complete()
    {
        if (task.IsCompletedSuccessfully) output.Send(task.Result);
        else if (task.IsFaulted) Debug.LogException(task.Exception!.GetBaseException());
    }

    public IDisposable Subscribe(Action<T> action) => output.Subscribe(action);

    public IDisposable Subscribe<TState>(TState state, Action<TState, T> action) => output.Subscribe(state, action);
}
