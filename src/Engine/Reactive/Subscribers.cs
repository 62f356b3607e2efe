namespace Glowlane.Engine.Reactive;

/// <summary>The payload of streams without one.</summary>
internal readonly struct Unit;

/// <summary>Told when a subscriber list gains its first or loses its last subscriber (lazy derived cells and streams).</summary>
internal interface ISubscriberHooks
{
    void OnFirstSubscriber();
    void OnLastSubscriber();
}

/// <summary>
/// Copy-on-write subscriber list: sending walks a snapshot array, so it never allocates and
/// subscribing or unsubscribing during a send is safe. Subscribers removed during a send are skipped.
/// </summary>
internal sealed class Subscribers<T>(ISubscriberHooks? hooks = null)
{
    Subscription<T>[] items = [];

    public int count => items.Length;

    public IDisposable Add(Subscription<T> s)
    {
        Subscription<T>[] old = items;
        var grown = new Subscription<T>[old.Length + 1];
        Array.Copy(old, grown, old.Length);
        grown[old.Length] = s;
        s.owner = this;
        items = grown;
        if (old.Length == 0) hooks?.OnFirstSubscriber();
        return s;
    }

    internal void Remove(Subscription<T> s)
    {
        Subscription<T>[] old = items;
        int i = Array.IndexOf(old, s);
        if (i < 0) return;
        if (old.Length == 1) items = [];
        else
        {
            var shrunk = new Subscription<T>[old.Length - 1];
            Array.Copy(old, 0, shrunk, 0, i);
            Array.Copy(old, i + 1, shrunk, i, old.Length - i - 1);
            items = shrunk;
        }
        if (items.Length == 0) hooks?.OnLastSubscriber();
    }

    public void Send(T value)
    {
        Subscription<T>[] snapshot = items;
        for (int i = 0; i < snapshot.Length; i++)
        {
            Subscription<T> s = snapshot[i];
            if (s.owner == this) s.Invoke(value);
        }
    }
}

/// <summary>One subscriber; disposing it unsubscribes (once).</summary>
internal abstract class Subscription<T> : IDisposable
{
    internal Subscribers<T>? owner;

    internal abstract void Invoke(T value);

    public void Dispose()
    {
        Subscribers<T>? o = owner;
        if (o is null) return;
        owner = null;
        o.Remove(this);
    }
}

internal sealed class ActionSubscription<T>(Action<T> action) : Subscription<T>
{
    internal override void Invoke(T value) => action(value);
}

internal sealed class StateSubscription<TState, T>(TState state, Action<TState, T> action) : Subscription<T>
{
    internal override void Invoke(T value) => action(state, value);
}

internal sealed class PlainSubscription(Action action) : Subscription<Unit>
{
    internal override void Invoke(Unit value) => action();
}

internal sealed class PlainStateSubscription<TState>(TState state, Action<TState> action) : Subscription<Unit>
{
    internal override void Invoke(Unit value) => action(state);
}
