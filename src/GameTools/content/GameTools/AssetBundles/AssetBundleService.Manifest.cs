using GameTools.CDN;
using Glowlane.Engine;
using Versioning;
using Log = ServerEngine.Debug;

namespace GameTools.AssetBundles;

public static partial class AssetBundleService
{
    /// <summary>
    /// Installs the current manifest: the cached one when its hash is the one the master configuration publishes,
    /// else a fresh download (saved to the cache with <paramref name="cacheIfDownload"/>, dropping obsolete bundles).
    /// Fails with "manifest failed to load" when the download fails, does not decode or is not the published version;
    /// the previous manifest and the cache stay.
    /// </summary>
    public static async Task LoadLatestManifest(bool cacheIfDownload = true)
    {
        LoadBuiltInManifest();
        ulong? latest = MasterConfig.instance!.currPlatformBundlesHash;
        AppManifest? cached = SimpleCache.LoadBundlesManifest();
        ulong cachedHash = cached?.CalculateHash() ?? 0;
        if (latest.HasValue && latest.Value == cachedHash)
        {
            SetAppManifest(cached);
            return;
        }

        Log.Log(string.Format("bundles manifest redownloading, cached = {0}, uptodate = {1}", cachedHash, latest));
        AppManifest manifest = await DownloadManifest(GetPlatformKey())
            ?? throw new QuorvexException("manifest failed to load");
        // A manifest that is not the published one (a stale copy on the CDN) would drop good cache files.
        if (latest.HasValue && manifest.CalculateHash() != latest.Value)
        {
            Log.Log(string.Format("downloaded manifest hash {0} is not the published {1}", manifest.CalculateHash(), latest.Value));
            throw new QuorvexException("manifest failed to load");
        }
        if (cacheIfDownload) SimpleCache.ClearObsoleteAndSaveNewManifest(manifest);
        SetAppManifest(manifest);
    }

    /// <summary>
    /// The published manifest of <paramref name="platform"/>, or null when it cannot be downloaded or decoded (logged).
    /// With a release key in force, one without a good signature raises <see cref="Signing.ReleaseSignatureException"/>.
    /// </summary>
    public static async Task<AppManifest?> DownloadManifest(PlatformKey platform)
    {
        string path = string.Format("{0}/{1}/{2}", VersionManager.CurrBuildVersion, platform, AppManifestFileName);
        byte[]? data = await BaseCDNController.Instance.DownloadFileAsync(path, false, null);
        if (data == null) return null;
        await Signing.ReleaseCheck.Require(path, data);
        AppManifest manifest;
        try
        {
            manifest = RecordIO.FromBytes<AppManifest>(data) ?? throw new QuorvexException("empty manifest");
        }
        catch (Exception e)
        {
            Log.Log("can't deserialize manifest " + e.Message + "\n" + e.StackTrace);
            return null;
        }
        Signing.ReleaseCheck.RequireStrongHashes(path, manifest);
        return manifest;
    }

    /// <summary>
    /// Reads the manifest shipped with the application into <see cref="BuiltInAppManifest"/>, when there is one.
    /// On the desktop the file is read at once; a file that does not decode is logged and leaves the previous value.
    /// </summary>
    public static void LoadBuiltInManifest()
    {
        string path = RuntimeBuiltInManifestPath;
        if (!File.Exists(path)) return;
        try
        {
            // The shipped file is small; the bound only guards against a damaged installation.
            var info = new FileInfo(path);
            if (info.Length > MaxManifestBytes) throw new QuorvexException("built-in manifest is " + info.Length + " bytes, more than " + MaxManifestBytes);
            BuiltInAppManifest = RecordIO.FromBytes<AppManifest>(File.ReadAllBytes(path));
        }
        catch (Exception e)
        {
            Log.LogError("built-in manifest " + path + " cannot be read: " + e.Message + "\n" + e.StackTrace);
        }
    }

    const long MaxManifestBytes = 16 * 1024 * 1024;
}
