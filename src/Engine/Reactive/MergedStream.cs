/*
 * Forwards the events of several sources into one output stream, without and with a payload. The
 * constructor passes itself to output as its hooks, so the first subscriber connects the sources
 * and the last one to leave disconnects them. Events sent while nobody subscribes are not kept.
 */
namespace Glowlane.Engine.Reactive;

/// <summary>Listens to its sources only while it has subscribers.</summary>
internal sealed class MergedStream : IEventStream, ISubscriberHooks
{
    readonly IEventStream[] sources;
    readonly IDisposable?[] connections;
    readonly EventStream output;

    public MergedStream(IEventStream[] sources)
    {
        // The copy keeps later changes to the caller's array from altering the sources or making
        // their number differ from the connection slots.
        this.sources = (IEventStream[])sources.Clone();
        connections = new IDisposable?[sources.Length];
        output = new EventStream(this);
    }

    public IDisposable Subscribe(Action action) => output.Subscribe(action);

    public IDisposable Subscribe<TState>(TState state, Action<TState> action) => output.Subscribe(state, action);

    void ISubscriberHooks.OnFirstSubscriber()
    {
        // Each array entry gets its own subscription, so a source listed twice sends twice per
        // event, and an empty array never sends.
        for (int i = 0; i < sources.Length; i++)
            connections[i] = sources[i].Subscribe(output, static o => o.Send());
    }

    void ISubscriberHooks.OnLastSubscriber()
    {
        for (int i = 0; i < connections.Length; i++)
        {
            connections[i]?.Dispose();
            // Clearing the slot drops the ended subscription; a later first subscriber fills it
            // again.
            connections[i] = null;
        }
    }
}

internal sealed class MergedStream<T> : IEventStream<T>, ISubscriberHooks
{
    readonly IEventStream<T>[] sources;
    readonly IDisposable?[] connections;
    readonly EventStream<T> output;

    public MergedStream(IEventStream<T>[] sources)
    {
        this.sources = (IEventStream<T>[])sources.Clone();
        connections = new IDisposable?[sources.Length];
        output = new EventStream<T>(this);
    }

    public IDisposable Subscribe(Action<T> action) => output.Subscribe(action);

    public IDisposable Subscribe<TState>(TState state, Action<TState, T> action) => output.Subscribe(state, action);

    void ISubscriberHooks.OnFirstSubscriber()
    {
        // Passing output as state lets the static lambda forward the payload unchanged without a
        // closure.
        for (int i = 0; i < sources.Length; i++)
            connections[i] = sources[i].Subscribe(output, static (o, v) => o.Send(v));
    }

    void ISubscriberHooks.OnLastSubscriber()
    {
        for (int i = 0; i < connections.Length; i++)
        {
            connections[i]?.Dispose();
            connections[i] = null;
        }
    }
}
