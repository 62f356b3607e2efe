namespace Glowlane.Engine.UI;

/// <summary>An event of a UI element (a button's click): listeners are plain actions.</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke() => Fire(0, static (l, _) => l());
}

/// <summary>An event of a UI element that passes a value (pointer data, a new value).</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value) => Fire(value, static (l, v) => l(v));
}
