namespace Glowlane.Engine.Reactive;

/// <summary>A subscription that runs an action once when disposed; later disposals do nothing.</summary>
public sealed class Connection : IDisposable
{
    Action? onDispose;

    public Connection(Action onDispose) { this.onDispose = onDispose; }

    /// <summary>A connection that holds nothing; disposing it does nothing.</summary>
    public static IDisposable empty { get; } = new EmptyConnection();

    /// <summary>A connection that passes <paramref name="state"/> to its action, so no closure is needed.</summary>
    public static IDisposable Create<TState>(TState state, Action<TState> onDispose) => new StateConnection<TState>(state, onDispose);

    public void Dispose()
    {
        Action? a = onDispose;
        onDispose = null;
        a?.Invoke();
    }

    sealed class EmptyConnection : IDisposable
    {
        public void Dispose() { }
    }

    sealed class StateConnection<TState>(TState state, Action<TState> onDispose) : IDisposable
    {
        Action<TState>? action = onDispose;

        public void Dispose()
        {
            Action<TState>? a = action;
            action = null;
            a?.Invoke(state);
        }
    }
}
