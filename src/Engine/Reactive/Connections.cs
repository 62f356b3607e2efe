namespace Glowlane.Engine.Reactive;

/// <summary>A connection sink that disposes everything it holds at once.</summary>
public sealed class Connections : IConnectionSink, IDisposable
{
    readonly List<IDisposable> items = new(8);

    public int count => items.Count;

    public void Add(IDisposable connection) => items.Add(connection);

    public void AddConnection(IDisposable connection) => items.Add(connection);

    /// <summary>Disposes every connection in the order added and empties the collection.</summary>
    public void DisconnectAll()
    {
        // A disposal may add further connections; they are disposed in the same pass.
        for (int i = 0; i < items.Count; i++) items[i].Dispose();
        items.Clear();
    }

    public void Dispose() => DisconnectAll();
}
