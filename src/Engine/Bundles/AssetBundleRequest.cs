namespace Glowlane.Engine;

/// <summary>
/// An asset loading from a bundle: it is built on the main thread in a later frame (progress 0, then 1 when done).
/// Await it on the main thread. <see cref="asset"/> is null when there is no such entry, it is of another type,
/// or the load failed (<see cref="error"/> says why).
/// </summary>
public sealed class AssetBundleRequest
{
    internal readonly RequestState<EngineObject> state = new();

    internal AssetBundleRequest() { }

    /// <summary>True from the main-thread frame in which the asset was loaded.</summary>
    public bool isDone => state.isDone;

    public float progress => state.progress;

    public EngineObject? asset => state.result;

    public Exception? error => state.error;

    public AssetBundleAwaiter<EngineObject> GetAwaiter() => new(state);
}
