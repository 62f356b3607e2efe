/// <summary>
/// A behaviour that owns its subscriptions: whatever is handed to its sink is disposed when it is destroyed.
/// Subclasses that override <see cref="OnDestroy"/> call the base.
/// </summary>
public class ConnectableObject : Behaviour, IConnectionSink
{
    public readonly Connections connections = new();

    public void AddConnection(IDisposable connection) => connections.Add(connection);

    /// <summary>Write-only shorthand for <see cref="AddConnection"/>: <c>addConnection = cell.Bind(...)</c>.</summary>
    public IDisposable addConnection
    {
        set => connections.Add(value);
    }

    public IConnectionSink connectionSink => this;

    /// <summary>Disposes every connection and empties the collection.</summary>
    public void DisconnectAll() => connections.DisconnectAll();

    protected override void OnDestroy() => DisconnectAll();
}
