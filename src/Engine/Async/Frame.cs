using System.Runtime.CompilerServices;

namespace Glowlane.Engine;

/// <summary>Awaitables that resume on the main thread at a later frame.</summary>
public static class Frame
{
    /// <summary>Resumes on the main thread in the next frame, after that frame's updates.</summary>
    public static NextFrameAwaitable NextFrame() => default;

    /// <summary>Resumes at the end of the current frame (after rendering), or of the next one when already there.</summary>
    public static EndOfFrameAwaitable EndOfFrame() => default;

    /// <summary>Resumes once <paramref name="seconds"/> of game time have passed; stops while the time scale is 0.</summary>
    public static DelayAwaitable Delay(float seconds) => new(seconds, scaled: true);

    /// <summary>Resumes once <paramref name="seconds"/> of unscaled time have passed.</summary>
    public static DelayAwaitable DelayRealtime(float seconds) => new(seconds, scaled: false);

    /// <summary>Resumes in the first frame in which <paramref name="condition"/> holds (polled once per frame).</summary>
    public static async Task WaitUntil(Func<bool> condition)
    {
        while (!condition()) await NextFrame();
    }
}

public readonly struct NextFrameAwaitable
{
    public Awaiter GetAwaiter() => default;

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        public bool IsCompleted => false;
        public void GetResult() { }
        public void OnCompleted(Action continuation) => EngineLoop.context.Post(static s => ((Action)s!)(), continuation);
        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
    }
}

public readonly struct EndOfFrameAwaitable
{
    public Awaiter GetAwaiter() => default;

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        public bool IsCompleted => false;
        public void GetResult() { }
        public void OnCompleted(Action continuation) => GameTimers.AddEndOfFrame(continuation);
        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
    }
}

public readonly struct DelayAwaitable
{
    readonly float seconds;
    readonly bool scaled;

    internal DelayAwaitable(float seconds, bool scaled) { this.seconds = seconds; this.scaled = scaled; }

    public Awaiter GetAwaiter() => new(seconds, scaled);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        readonly float seconds;
        readonly bool scaled;

        internal Awaiter(float seconds, bool scaled) { this.seconds = seconds; this.scaled = scaled; }

        public bool IsCompleted => false;
        public void GetResult() { }
        public void OnCompleted(Action continuation) => GameTimers.Add(continuation, seconds, scaled);
        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
    }
}
