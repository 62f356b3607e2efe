namespace Glowlane.Engine.Reactive;

/// <summary>
/// Fires once when a task completes. The event is posted to the synchronization context current at
/// creation (the main thread's), so subscribers run on the main thread and never inside the code that
/// completed the task.
/// </summary>
internal sealed class TaskStream : IEventStream
{
    readonly EventStream output = new();
    readonly Task task;

    public TaskStream(Task task)
    {
        this.task = task;
        TaskStreamScheduling.OnCompleted(task, this, static s => s.Complete());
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
        TaskStreamScheduling.OnCompleted(task, this, static s => s.Complete());
    }

    void Complete()
    {
        if (task.IsCompletedSuccessfully) output.Send(task.Result);
        else if (task.IsFaulted) Debug.LogException(task.Exception!.GetBaseException());
    }

    public IDisposable Subscribe(Action<T> action) => output.Subscribe(action);

    public IDisposable Subscribe<TState>(TState state, Action<TState, T> action) => output.Subscribe(state, action);
}

static class TaskStreamScheduling
{
    public static void OnCompleted<TState>(Task task, TState state, Action<TState> action) where TState : class
    {
        SynchronizationContext? context = SynchronizationContext.Current;
        if (task.IsCompleted) Dispatch(context, state, action);
        // Synchronous on the completing thread; Dispatch then hands the event to the main thread.
        else task.ContinueWith(_ => Dispatch(context, state, action), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    static void Dispatch<TState>(SynchronizationContext? context, TState state, Action<TState> action)
    {
        if (context is null) action(state);
        else context.Post(static s => { var (a, st) = ((Action<TState>, TState))s!; a(st); }, (action, state));
    }
}
