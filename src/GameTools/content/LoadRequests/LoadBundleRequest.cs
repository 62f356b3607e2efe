using Glowlane.Engine;

namespace GameTools.AssetBundles;

/// <summary>A bundle load; the loaded bundle is its result. Disposing it unloads the bundle and its assets.</summary>
public class LoadBundleRequest : LoadAssetRequest<AssetBundle>
{
    /// <summary>What the load may do; a later request for the same bundle may add bits while it runs.</summary>
    public LoadTask task;
    public readonly string bundleId;

    public LoadBundleRequest(string bundleId, LoadTask task)
    {
        this.bundleId = bundleId;
        this.task = task;
    }

    public override void Dispose()
    {
        if (Result is AssetBundle bundle) bundle.Unload(true);
        Result = null;
        base.Dispose();
    }
}
