namespace Glowlane.Engine.Reactive;

/// <summary>Owns subscriptions and ends them together with itself.</summary>
public interface IConnectionSink
{
    void AddConnection(IDisposable connection);
}
