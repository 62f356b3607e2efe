using System.Runtime.CompilerServices;

namespace ServerEngine;

/// <summary>Awaiting <see cref="one"/> on the main thread runs the rest of the routine at the next frame.</summary>
public sealed class Frame
{
    /// <summary>The shared instance.</summary>
    public static readonly Frame one = new();

    Frame() { }

    public Awaiter GetAwaiter() => default;

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        public bool IsCompleted => false;
        public void GetResult() { }
        public void OnCompleted(Action continuation) => Glowlane.Engine.Frame.NextFrame().GetAwaiter().OnCompleted(continuation);
        public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
    }
}
