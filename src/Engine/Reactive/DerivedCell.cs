namespace Glowlane.Engine.Reactive;

/// <summary>
/// A cell computed from other cells. It listens to its sources only while it has subscribers,
/// so an unobserved derived cell holds no subscription and cannot leak; without subscribers
/// its value is computed on read.
/// </summary>
internal abstract class DerivedCell<T> : CellBase<T>, ISubscriberHooks
{
    T cached = default!;
    bool connected;

    public T Value => GetValue();

    protected override T GetValue() => connected ? cached : Compute();

    protected abstract T Compute();

    protected abstract void ConnectSources();

    protected abstract void DisconnectSources();

    protected void SourceChanged()
    {
        T v = Compute();
        if (comparer.Equals(cached, v)) return;
        cached = v;
        Notify(v);
    }

    void ISubscriberHooks.OnFirstSubscriber()
    {
        cached = Compute();
        connected = true;
        ConnectSources();
    }

    void ISubscriberHooks.OnLastSubscriber()
    {
        connected = false;
        DisconnectSources();
    }
}
