/*
 * Gives a cell its subscriber list and leaves storing or computing the value to the subclass,
 * which supplies it through GetValue. Nothing here compares values: a subclass calls Notify only
 * after it has checked for a real change and stored the new value, as Cell and DerivedCell do with
 * the shared comparer.
 */
namespace Glowlane.Engine.Reactive;

/// <summary>Subscription plumbing shared by every cell kind.</summary>
public abstract class CellBase<T> : ICell<T>
{
    protected static readonly EqualityComparer<T> comparer = EqualityComparer<T>.Default;

    private protected readonly Subscribers<T> subscribers;

    // Derived cells implement the hooks to connect to their sources lazily.
    private protected CellBase() { subscribers = new Subscribers<T>(this as ISubscriberHooks); }

    T ICell<T>.Value => GetValue();

    protected abstract T GetValue();

    /// <summary>Number of current subscribers.</summary>
    public int subscriberCount => subscribers.count;

    protected void Notify(T value) => subscribers.Send(value);

    public IDisposable ListenUpdates(Action<T> action) => subscribers.Add(new ActionSubscription<T>(action));

    public IDisposable ListenUpdates<TState>(TState state, Action<TState, T> action) =>
        subscribers.Add(new StateSubscription<TState, T>(state, action));

    public IDisposable Bind(Action<T> action)
    {
        // Subscribing comes before the read, so a derived cell is already connected and GetValue
        // returns its cached value instead of computing again.
        IDisposable c = ListenUpdates(action);
        action(GetValue());
        return c;
    }

    public IDisposable Bind<TState>(TState state, Action<TState, T> action)
    {
        IDisposable c = ListenUpdates(state, action);
        action(state, GetValue());
        return c;
    }

    public override string ToString() => GetValue()?.ToString() ?? "null";
}
