/*
 * Adds up deltaTime, not unscaledDeltaTime, from the ticks it registers for in its constructor. A
 * delay of 0 therefore fires on the first tick, not during construction.
 */
namespace Glowlane.Engine.Reactive;

/// <summary>Fires once after a number of seconds of game time, counted from creation.</summary>
internal sealed class DelayStream : IEventStream, IFrameTicker
{
    readonly EventStream output = new();
    readonly float seconds;
    float elapsed;

    public DelayStream(float seconds)
    {
        this.seconds = seconds;
        FrameTickers.Add(this);
    }

    public IDisposable Subscribe(Action action) => output.Subscribe(action);

    public IDisposable Subscribe<TState>(TState state, Action<TState> action) => output.Subscribe(state, action);

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        elapsed += deltaTime;
        if (elapsed < seconds) return;
        // Unregistering before the send ends the counting, so later subscribers hear nothing.
        FrameTickers.Remove(this);
        output.Send();
    }
}
