using Glowlane.Engine;
using Frame = ServerEngine.Frame;
using Log = ServerEngine.Debug;

namespace GameTools.AssetBundles;

public static partial class AssetBundleService
{
    /// <summary>
    /// Loads asset <paramref name="assetId"/> of bundle <paramref name="bundleId"/> as <typeparamref name="T"/> through the
    /// manifest. A bundle the manifest does not list raises; an asset it does not list gives a failed request (logged).
    /// </summary>
    public static LoadAssetRequest<T> LoadAssetAsync<T>(string bundleId, string assetId, LoadTask task = LoadTask.LoadIntoMem) where T : class
    {
        BundleManifest manifest = AppManifest!.GetManifest(bundleId)
            ?? throw new Exception("bundle " + bundleId + " is not found in manifest");
        ResourceId? resource = manifest.GetResource(assetId);
        if (resource != null)
        {
            return BundleMod == BundleMod.ResourcesEmulating
                ? LoadAssetFromEmulatedResourcesAsync<T>(resource.pathToAsset)
                : LoadAssetFromBundleByPathAsync<T>(resource.pathToAsset, bundleId, task);
        }
        string message = "not found asset " + assetId + " in manifest, bundleId=" + bundleId;
        Log.LogError(message);
        var failed = new LoadAssetRequest<T>();
        failed.Fail(message);
        return failed;
    }

    /// <summary>Loads the bundle, then the asset at <paramref name="assetPath"/> in it; progress 0 → 0.5 for the bundle, 0.5 → 1 for the asset.</summary>
    public static LoadAssetRequest<T> LoadAssetFromBundleByPathAsync<T>(string assetPath, string bundleId, LoadTask task) where T : class
    {
        var assetRequest = new LoadAssetRequest<T> { debugName = "Load asset at " + assetPath + " from bundle " + bundleId };
        LoadBundleRequest bundleRequest = LoadBundleAsync(bundleId, task);
        // Followed through the asset request's own connections, so disposing it stops listening.
        assetRequest.connections.Add(bundleRequest.progress.ListenUpdates(p => assetRequest.UpdateProgress(0.5f * p)));
        assetRequest.connections.Add(bundleRequest.SubscribeOnFail(assetRequest.Fail));
        assetRequest.connections.Add(bundleRequest.SubscribeOnSuccess(() =>
        {
            assetRequest.bundleSource = bundleRequest.Result;
            if (assetRequest.bundleSource == null)
            {
                Log.LogError("on success called but result is null");
                assetRequest.Fail("can't load bundle " + bundleId);
                return;
            }
            _ = CheckTask(assetRequest.bundleSource.LoadAssetAsync(assetPath, typeof(EngineObject)), assetRequest);
        }));
        return assetRequest;
    }

    /// <summary>Follows the engine's asset load once per frame and completes <paramref name="request"/> with the asset as <typeparamref name="T"/>.</summary>
    public static async Task CheckTask<T>(AssetBundleRequest bundleRequest, LoadAssetRequest<T> request) where T : class
    {
        try
        {
            while (!bundleRequest.isDone)
            {
                request.UpdateProgress(0.5f + 0.5f * bundleRequest.progress);
                await Frame.one;
            }
            if (bundleRequest.error != null) throw bundleRequest.error;
            if (GetRealBundleComponent(bundleRequest.asset, out T? result))
            {
                request.Result = result;
                if (result == null) Log.LogError("loaded asset is null " + request.debugName);
                request.SuccessfullyDone();
            }
            else
            {
                Log.LogError("GetRealBundleComponent failed " + request.debugName);
                request.Fail(null);
            }
        }
        catch (Exception e)
        {
            request.Fail(string.Format("Error after loading asset\n{0}", e));
        }
    }

    /// <summary>The asset now, when its bundle is in memory or on the device; never downloads.</summary>
    public static T? LoadAsset<T>(string bundleId, string id) where T : class
    {
        BundleManifest manifest = AppManifest!.GetManifest(bundleId)
            ?? throw new Exception("Bundle manifest " + bundleId + " not found!");
        ResourceId? resource = manifest.GetResource(id);
        if (resource == null) return null;
        return BundleMod == BundleMod.ResourcesEmulating
            ? LoadAssetFromEmulatedResources<T>(resource.pathToAsset)
            : LoadAssetFromBundle<T>(resource.pathToAsset, bundleId);
    }

    public static T? LoadAssetFromBundle<T>(string assetPath, string bundleId) where T : class
    {
        AssetBundle bundle = LoadBundle(bundleId) ?? throw new NullReferenceException("Bundle " + bundleId + " not loaded to memory.");
        EngineObject? asset = bundle.LoadAsset(assetPath, typeof(EngineObject));
        return GetRealBundleComponent(asset, out T? result) ? result : null;
    }

    /// <summary>The editor's asset database is not part of the program: always null.</summary>
    public static T? LoadAssetFromEmulatedResources<T>(string path) where T : class => null;

    public static LoadAssetRequest<T> LoadAssetFromEmulatedResourcesAsync<T>(string path) where T : class
    {
        var request = new LoadAssetRequest<T> { Result = LoadAssetFromEmulatedResources<T>(path) };
        request.SuccessfullyDone();
        return request;
    }

    /// <summary>
    /// What a bundle holds as the type the caller asked for: a component of a template, or the asset itself for the
    /// served asset kinds. Any other type is logged and fails.
    /// </summary>
    public static bool GetRealBundleComponent<T>(EngineObject? obj, out T? result) where T : class
    {
        Type type = typeof(T);
        if (typeof(Component).IsAssignableFrom(type))
        {
            result = (obj as GameObject)?.GetComponent(type) as T;
            return true;
        }
        if (typeof(DataAsset).IsAssignableFrom(type) || Array.IndexOf(ServedAssetTypes, type) >= 0)
        {
            result = obj as T;
            return true;
        }
        Log.LogError(string.Format("asset type {0} is not supported", type.FullName));
        result = null;
        return false;
    }

    // Plain engine asset types a bundle serves besides data assets and components.
    static readonly Type[] ServedAssetTypes =
    [
        typeof(GameObject), typeof(Material), typeof(Texture2D), typeof(TextAsset), typeof(Mesh), typeof(AudioClip),
    ];
}
