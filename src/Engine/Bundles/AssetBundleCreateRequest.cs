namespace Glowlane.Engine;

/// <summary>
/// A bundle loading in the background: its bytes are read and verified off the main thread, and the bundle is
/// registered on the main thread in a later frame. Await it on the main thread. A bad bundle completes with
/// <see cref="assetBundle"/> null and <see cref="error"/> an <see cref="AssetBundleException"/>.
/// </summary>
public sealed class AssetBundleCreateRequest
{
    internal readonly RequestState<AssetBundle> state = new();

    internal AssetBundleCreateRequest() { }

    /// <summary>True from the main-thread frame in which the load finished.</summary>
    public bool isDone => state.isDone;

    /// <summary>Share of the bytes read and verified, 0 to 1; 1 once done.</summary>
    public float progress => state.progress;

    public AssetBundle? assetBundle => state.result;

    public Exception? error => state.error;

    public AssetBundleAwaiter<AssetBundle> GetAwaiter() => new(state);
}
