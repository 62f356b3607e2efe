namespace Glowlane.Engine.Reactive;

public static class ConnectionExtensions
{
    /// <summary>Hands the connection to <paramref name="sink"/> and returns it.</summary>
    public static T AddTo<T>(this T connection, IConnectionSink sink) where T : IDisposable
    {
        sink.AddConnection(connection);
        return connection;
    }
}
