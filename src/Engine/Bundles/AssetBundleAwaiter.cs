using System.Runtime.CompilerServices;

namespace Glowlane.Engine;

/// <summary>
/// Awaits a bundle request on the main thread: resumes in the frame the request completes in (a finished
/// request continues at once). The result is the bundle or asset, null when the request failed (see its error).
/// </summary>
public readonly struct AssetBundleAwaiter<T> : ICriticalNotifyCompletion where T : class
{
    readonly RequestState<T> state;

    internal AssetBundleAwaiter(RequestState<T> state) { this.state = state; }

    public bool IsCompleted => state.isDone;

    public T? GetResult() => state.result;

    public void OnCompleted(Action continuation) => state.OnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation) => state.OnCompleted(continuation);
}
