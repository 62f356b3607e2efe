using Glowlane.Engine;
using Log = ServerEngine.Debug;

namespace GameTools.AssetBundles;

/// <summary>An asset load from a bundle; remembers the bundle it was served from so the caller can unload it.</summary>
public class LoadAssetRequest<T> : LoadRequest<T>
{
    public AssetBundle? bundleSource;

    /// <summary>Unloads the bundle this asset came from, together with every asset loaded from it.</summary>
    public void UnloadBundle()
    {
        Log.Log("Unload bundle " + bundleSource?.name + " debugName=" + debugName);
        if (bundleSource == null) return;
        bundleSource.Unload(true);
        bundleSource = null;
    }
}

/// <summary>An asset load whose result is any engine object.</summary>
public class LoadAssetRequest : LoadAssetRequest<EngineObject>
{
}
