namespace Glowlane.Engine.Reactive;

/// <summary>Events without a payload. Subscribers are called in the order they subscribed.</summary>
public interface IEventStream
{
    IDisposable Subscribe(Action action);

    /// <summary>Subscribes with a state passed to <paramref name="action"/>, so no closure is needed.</summary>
    IDisposable Subscribe<TState>(TState state, Action<TState> action);
}

/// <summary>Events carrying a <typeparamref name="T"/>. Subscribers are called in the order they subscribed.</summary>
public interface IEventStream<T>
{
    IDisposable Subscribe(Action<T> action);

    /// <summary>Subscribes with a state passed to <paramref name="action"/>, so no closure is needed.</summary>
    IDisposable Subscribe<TState>(TState state, Action<TState, T> action);
}
