/*
 * Checks that a group of connections releases everything added to it, by whichever of its adding
 * forms, and that a single connection runs its action at most once.
 */
using Glowlane.Engine.Reactive;

namespace Glowlane.Engine.Tests.Reactive;

public class ConnectionsTests
{
    [Fact]
    public void DisconnectAllDisposesEveryConnectionOnce()
    {
        var sink = new Connections();
        var cell = new Cell<int>();
        var stream = new EventStream();
        int disposed = 0;
        sink.AddConnection(cell.ListenUpdates(static _ => { }));
        stream.Subscribe(static () => { }).AddTo(sink);
        sink.Add(new Connection(() => disposed++));
        sink.DisconnectAll();
        // Disposing after disconnecting must find nothing left to release, so the count below
        // stays at 1.
        sink.Dispose();
        Assert.Equal(0, cell.subscriberCount);
        Assert.Equal(0, stream.subscriberCount);
        Assert.Equal(1, disposed);
        Assert.Equal(0, sink.count);
    }

    [Fact]
    public void StateConnectionAndEmptyConnection()
    {
        var list = new List<int>();
        IDisposable c = Connection.Create(list, static l => l.Add(1));
        c.Dispose();
        c.Dispose();
        // Has no action to observe; it only must not throw.
        Connection.empty.Dispose();
        Assert.Equal([1], list);
    }
}
