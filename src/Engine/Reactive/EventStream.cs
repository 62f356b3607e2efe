namespace Glowlane.Engine.Reactive;

/// <summary>
/// A stream of events without a payload. <see cref="Send"/> calls every current subscriber in order;
/// subscribing or unsubscribing during a send is safe (changes apply from the next send).
/// </summary>
public sealed class EventStream : IEventStream
{
    readonly Subscribers<Unit> subscribers;

    public EventStream() { subscribers = new Subscribers<Unit>(); }

    internal EventStream(ISubscriberHooks hooks) { subscribers = new Subscribers<Unit>(hooks); }

    public int subscriberCount => subscribers.count;

    public void Send() => subscribers.Send(default);

    public IDisposable Subscribe(Action action) => subscribers.Add(new PlainSubscription(action));

    public IDisposable Subscribe<TState>(TState state, Action<TState> action) =>
        subscribers.Add(new PlainStateSubscription<TState>(state, action));

    /// <summary>A stream that fires whenever any of <paramref name="streams"/> fires.</summary>
    public static IEventStream Merge(params IEventStream[] streams) => new MergedStream(streams);

    /// <summary>A stream that fires whenever any of <paramref name="streams"/> fires, with its payload.</summary>
    public static IEventStream<T> Merge<T>(params IEventStream<T>[] streams) => new MergedStream<T>(streams);

    /// <summary>A stream that fires once, <paramref name="seconds"/> of game time from now.</summary>
    public static IEventStream Delay(float seconds) => new DelayStream(seconds);

    /// <summary>A stream that fires once when <paramref name="task"/> completes, however it completes.</summary>
    public static IEventStream FromTask(Task task) => new TaskStream(task);

    /// <summary>A stream that fires once with the result when <paramref name="task"/> succeeds; a failure is logged.</summary>
    public static IEventStream<T> FromTask<T>(Task<T> task) => new TaskStream<T>(task);
}

/// <summary>A stream of events carrying a <typeparamref name="T"/>; see <see cref="EventStream"/>.</summary>
public sealed class EventStream<T> : IEventStream<T>
{
    readonly Subscribers<T> subscribers;

    public EventStream() { subscribers = new Subscribers<T>(); }

    internal EventStream(ISubscriberHooks hooks) { subscribers = new Subscribers<T>(hooks); }

    public int subscriberCount => subscribers.count;

    public void Send(T value) => subscribers.Send(value);

    public IDisposable Subscribe(Action<T> action) => subscribers.Add(new ActionSubscription<T>(action));

    public IDisposable Subscribe<TState>(TState state, Action<TState, T> action) =>
        subscribers.Add(new StateSubscription<TState, T>(state, action));
}
