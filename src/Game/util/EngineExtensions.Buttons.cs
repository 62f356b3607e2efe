using Glowlane.Engine.UI;

public static partial class EngineExtensions
{
    static readonly ButtonClickStream neverClicks = new(null);

    /// <summary>
    /// The button's clicks as a stream: each subscription adds a click listener and disposing it removes the
    /// listener. A missing button is logged and gives a stream that never fires.
    /// </summary>
    public static IEventStream ClickStream(this Button? button)
    {
        if (EngineObject.IsAlive(button)) return new ButtonClickStream(button);
        Debug.LogError("button is null!!!");
        return neverClicks;
    }

    /// <summary>Same as <see cref="ClickStream"/>.</summary>
    public static IEventStream PressedStream(this Button? button) => button.ClickStream();

    /// <summary>Runs <paramref name="reaction"/> on every click; a missing button gives an empty connection.</summary>
    public static IDisposable Subscribe(this Button? button, Action reaction)
    {
        if (!EngineObject.IsAlive(button)) return Connection.empty;
        button!.onClick.AddListener(reaction);
        return new ListenerDisposable(button.onClick, reaction);
    }

    sealed class ButtonClickStream(Button? button) : IEventStream
    {
        public IDisposable Subscribe(Action action) => button.Subscribe(action);

        public IDisposable Subscribe<TState>(TState state, Action<TState> action) =>
            EngineObject.IsAlive(button) ? button.Subscribe(() => action(state)) : Connection.empty;
    }
}
