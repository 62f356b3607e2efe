/*
 * Each source notification only triggers Compute, which reads source.Value again, so connected and
 * unconnected reads share one path through map.
 */
namespace Glowlane.Engine.Reactive;

internal sealed class MappedCell<TSource, T>(ICell<TSource> source, Func<TSource, T> map) : DerivedCell<T>
{
    IDisposable? connection;

    protected override T Compute() => map(source.Value);

    protected override void ConnectSources() =>
        connection = source.ListenUpdates(this, static (self, _) => self.SourceChanged());

    protected override void DisconnectSources()
    {
        connection?.Dispose();
        connection = null;
    }
}
