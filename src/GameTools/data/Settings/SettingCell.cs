namespace GameTools;

/// <summary>The observing side of a <see cref="SettingCell{T}"/>.</summary>
public interface IReadOnlySettingCell<out T>
{
    T value { get; }

    /// <summary>Calls <paramref name="onChange"/> on every later change; dispose the result to stop.</summary>
    IDisposable Listen(Action<T> onChange);

    /// <summary>Like <see cref="Listen"/>, and calls <paramref name="onValue"/> with the current value at once.</summary>
    IDisposable Bind(Action<T> onValue);
}

/// <summary>
/// An observable value of the settings store: setting it notifies listeners only when the value changes.
/// </summary>
public sealed class SettingCell<T> : IReadOnlySettingCell<T>
{
    readonly List<Action<T>> listeners = new();
    T current;

    public SettingCell(T initial = default!)
    {
        current = initial;
    }

    public T value
    {
        get => current;
        set
        {
            if (EqualityComparer<T>.Default.Equals(current, value)) return;
            current = value;
            for (int i = listeners.Count - 1; i >= 0; i--) listeners[i](value);
        }
    }

    public IDisposable Listen(Action<T> onChange)
    {
        listeners.Add(onChange);
        return new Subscription(this, onChange);
    }

    public IDisposable Bind(Action<T> onValue)
    {
        onValue(current);
        return Listen(onValue);
    }

    sealed class Subscription(SettingCell<T> cell, Action<T> action) : IDisposable
    {
        public void Dispose() => cell.listeners.Remove(action);
    }
}
