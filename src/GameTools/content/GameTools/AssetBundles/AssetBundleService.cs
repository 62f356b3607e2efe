using Glowlane.Engine;
using Log = ServerEngine.Debug;

namespace GameTools.AssetBundles;

/// <summary>
/// The front of the content library for game code: keeps the current bundle manifest, brings it up to date, knows
/// the bundles built into the application, and loads bundles (from memory, the device cache, the built-in copy or
/// the CDN, in that order) and the assets inside them. Concurrent loads of one bundle share one request.
/// Main thread only.
/// </summary>
public static partial class AssetBundleService
{
    /// <summary>Editor-side description of bundle resources; not read at run time.</summary>
    public const string PathToBundleResourcesMetaData = "Assets/BundleResourcesMetaData.json";
    public const string AppManifestFileName = "AppManifest";
    public const string AssetBundleDirectory = "Bundles/";

    /// <summary>"Bundles/" + the running platform's key + "/" ("Bundles/StandaloneWindows/" on every desktop), as the cache and the CDN name platforms.</summary>
    public static string AssetBundlePlatformDirectory => AssetBundleDirectory + PlatformKeys.Current + "/";

    /// <summary>Where bundles come from; the running program always uses <see cref="BundleMod.Remote"/>.</summary>
    public const BundleMod BundleMod = GameTools.AssetBundles.BundleMod.Remote;

    /// <summary>The current manifest; null until set.</summary>
    public static AppManifest? AppManifest { get; private set; }

    /// <summary>The manifest shipped with the application; null until <see cref="LoadBuiltInManifest"/> read it.</summary>
    public static AppManifest? BuiltInAppManifest { get; private set; }

    /// <summary>Disk and network loads in progress, by bundle id; an id is here exactly while its load routine runs.</summary>
    public static readonly Dictionary<string, LoadBundleRequest> bundlesInLoading = new(StringComparer.Ordinal);

    /// <summary>A file shipped read-only with the application, under the streaming-assets "Bundles" folder.</summary>
    public static string RuntimeBuiltInBundlePath(string bundleName) => Path.Combine(Application.streamingAssetsPath, "Bundles", bundleName);

    public static string RuntimeBuiltInManifestPath => RuntimeBuiltInBundlePath(AppManifestFileName);

    /// <summary>The bundle platform of the running program.</summary>
    public static PlatformKey GetPlatformKey() => PlatformKeys.Current;

    /// <summary>"Levels\Forest/Intro" → "levels_forest_intro".</summary>
    public static string GetSafeBundleId(string unsafeBundleId) =>
        unsafeBundleId.Replace('\\', '/').Replace('/', '_').ToLowerInvariant();

    public static BundleManifest? BundleManifest(string bundleId) => AppManifest!.GetManifest(bundleId);

    public static void SetAppManifest(AppManifest? instance)
    {
        AppManifest = instance;
        Log.Log("Bundles manifest setted");
    }

    public static bool IsBundleExist(string bundleId) => AppManifest!.GetManifest(bundleId) != null;

    public static bool IsAssetExists(string bundleId, string assetId) =>
        AppManifest!.GetManifest(bundleId) is { } m && m.resources.ContainsKey(assetId);

    /// <summary>The first bundle held in memory under <paramref name="name"/>, or null.</summary>
    public static AssetBundle? GetLoadedBundle(string name)
    {
        IReadOnlyList<AssetBundle> loaded = AssetBundle.GetAllLoadedAssetBundles();
        for (int i = 0; i < loaded.Count; i++)
            if (loaded[i].name == name) return loaded[i];
        return null;
    }

    /// <summary>Whether the built-in copy of the bundle is the version the current manifest names.</summary>
    public static bool IsBuiltInBundleLatest(string bundleId)
    {
        if (BuiltInAppManifest == null) return false;
        BundleManifest? builtIn = BuiltInAppManifest.GetManifest(bundleId);
        BundleManifest? current = AppManifest?.GetManifest(bundleId);
        return builtIn != null && current != null && builtIn.hash == current.hash;
    }

    /// <summary>Whether the device holds the bundle in the version the current manifest names: built in, or a cached file whose bytes match.</summary>
    public static bool IsBundleCached(string bundleId) =>
        IsBuiltInBundleLatest(bundleId) || SimpleCache.FindBundle(bundleId, AppManifest?.GetManifest(bundleId)?.hash) != null;

    /// <summary>The names that still need the network: those whose built-in copy is not the latest.</summary>
    public static List<string> RemoveBuiltInManifests(List<string> bundleNames)
    {
        if (BuiltInAppManifest == null) return bundleNames;
        var left = new List<string>(bundleNames.Count);
        foreach (string name in bundleNames)
            if (!IsBuiltInBundleLatest(name)) left.Add(name);
        return left;
    }

    /// <summary>Forgets the manifests and the loads in progress (tests, a fresh start).</summary>
    public static void ResetState()
    {
        AppManifest = null;
        BuiltInAppManifest = null;
        bundlesInLoading.Clear();
    }

    /// <summary>Extra logs, only while the settings switch is on.</summary>
    static void LogSwitch(string message)
    {
        if (SettingsDB.Instance.assetBundlesLogs.Value) Log.Log(message);
    }
}
