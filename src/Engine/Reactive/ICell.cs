namespace Glowlane.Engine.Reactive;

/// <summary>A read-only observable value. Subscribers hear only real changes.</summary>
public interface ICell<T>
{
    T Value { get; }

    /// <summary>Calls <paramref name="action"/> on every later change.</summary>
    IDisposable ListenUpdates(Action<T> action);

    /// <summary>Calls <paramref name="action"/> with <paramref name="state"/> on every later change, without a closure.</summary>
    IDisposable ListenUpdates<TState>(TState state, Action<TState, T> action);

    /// <summary>Calls <paramref name="action"/> now with the current value and on every later change.</summary>
    IDisposable Bind(Action<T> action);

    /// <summary>State-passing form of <see cref="Bind(Action{T})"/>.</summary>
    IDisposable Bind<TState>(TState state, Action<TState, T> action);
}
