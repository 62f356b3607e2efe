/*
 * Either source's notification recomputes from both current values: with a sum as merge, a going
 * from 1 to 2 while b is 3 notifies 5. If both change, merge runs once for each.
 */
namespace Glowlane.Engine.Reactive;

internal sealed class MergedCell<TA, TB, T>(ICell<TA> a, ICell<TB> b, Func<TA, TB, T> merge) : DerivedCell<T>
{
    IDisposable? connectionA, connectionB;

    protected override T Compute() => merge(a.Value, b.Value);

    protected override void ConnectSources()
    {
        connectionA = a.ListenUpdates(this, static (self, _) => self.SourceChanged());
        connectionB = b.ListenUpdates(this, static (self, _) => self.SourceChanged());
    }

    protected override void DisconnectSources()
    {
        connectionA?.Dispose();
        connectionB?.Dispose();
        connectionA = connectionB = null;
    }
}
