/// <summary>
/// Checks that a ConnectableObject ends the subscriptions given to it when its GameObject is
/// destroyed or DisconnectAll is called, and that it accepts new ones after the latter.
/// </summary>
public sealed class ConnectableObjectTests : GameTest
{
    [Fact]
    public void DestroyingTheObjectEndsEverySubscriptionItOwns()
    {
        var owner = new GameObject("owner").AddComponent<ConnectableObject>();
        var other = new Connections();
        var score = new Cell<int>(0);
        var ticks = new EventStream();
        int heardScore = 0, heardTicks = 0, shared = 0;

        owner.AddConnection(score.ListenUpdates(_ => heardScore++));
        // Assignment adds to the owned connections and replaces nothing, which is why the count
        // below reaches 3.
        owner.addConnection = ticks.Subscribe(() => heardTicks++);
        // Although a second collection is involved, this subscription still ends with the owner.
        owner.connectionSink.AddConnection(other, ticks.Subscribe(() => shared++));
        score.Value = 1;
        ticks.Send();
        Assert.Equal(3, owner.connections.count);

        EngineObject.Destroy(owner.gameObject);
        Frames(1);
        score.Value = 2;
        ticks.Send();

        Assert.Equal((1, 1, 1), (heardScore, heardTicks, shared));
        Assert.Equal(0, owner.connections.count);
        // Looks at the sources themselves: they must have dropped the handlers, not just stopped
        // calling them.
        Assert.Equal((0, 0), (score.subscriberCount, ticks.subscriberCount));
        other.DisconnectAll();
    }

    [Fact]
    public void DisconnectAllEmptiesTheSinkAndItCanBeRefilled()
    {
        var owner = new GameObject("owner").AddComponent<ConnectableObject>();
        var ticks = new EventStream();
        int heard = 0;
        owner.addConnection = ticks.Subscribe(() => heard++);
        owner.DisconnectAll();
        owner.addConnection = ticks.Subscribe(() => heard += 10);
        ticks.Send();
        Assert.Equal(10, heard);
        Assert.Equal(1, owner.connections.count);
    }
}
