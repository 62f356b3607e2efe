using Glowlane.Engine.UI;

public static partial class EngineExtensions
{
    /// <summary>One listener on a UI event; disposing removes it once and forgets both.</summary>
    public sealed class ListenerDisposable(UiEvent uiEvent, Action listener) : IDisposable
    {
        UiEvent? uiEvent = uiEvent;
        Action? listener = listener;

        public void Dispose()
        {
            UiEvent? e = uiEvent;
            Action? l = listener;
            uiEvent = null;
            listener = null;
            if (e != null && l != null) e.RemoveListener(l);
        }
    }

    /// <summary>One listener on a UI event with a value; disposing removes it once and forgets both.</summary>
    public sealed class ListenerDisposable<T>(UiEvent<T> uiEvent, Action<T> listener) : IDisposable
    {
        UiEvent<T>? uiEvent = uiEvent;
        Action<T>? listener = listener;

        public void Dispose()
        {
            UiEvent<T>? e = uiEvent;
            Action<T>? l = listener;
            uiEvent = null;
            listener = null;
            if (e != null && l != null) e.RemoveListener(l);
        }
    }
}
