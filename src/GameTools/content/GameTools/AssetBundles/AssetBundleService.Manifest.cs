using GameTools.CDN;
using Glowlane.Engine;
using Versioning;
using Log = ServerEngine.Debug;

namespace GameTools.AssetBundles;

public static partial class AssetBundleService
{
    /// <summary>
    /// Installs the published manifest: the cached one when its hash is the one the master configuration publishes,
    /// else the staged one of that hash (an update cut earlier), else a fresh download. A manifest that is not the
    /// release in use is staged beside it with <paramref name="cacheIfDownload"/> (<see cref="SimpleCache.StageManifest"/>):
    /// nothing of the release in use changes until <see cref="CommitStagedRelease"/> finds all its bundles.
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
            // The release in use, confirmed online: its record serves the offline check from now on.
            if (cacheIfDownload && MasterConfig.instanceBytes != null)
                SimpleCache.SavePublishedRecord(cachedHash, MasterConfig.instanceBytes, MasterConfig.instanceSignature);
            SetAppManifest(cached);
            return;
        }

        AppManifest? staged = latest.HasValue ? SimpleCache.LoadStagedManifest() : null;
        AppManifest manifest;
        if (staged != null && staged.CalculateHash() == latest!.Value) manifest = staged;
        else
        {
            Log.Log(string.Format("bundles manifest redownloading, cached = {0}, uptodate = {1}", cachedHash, latest));
            manifest = await DownloadManifest(GetPlatformKey())
                ?? throw new QuorvexException("manifest failed to load");
            // A manifest that is not the published one (a stale copy on the CDN) must not become a release.
            if (latest.HasValue && manifest.CalculateHash() != latest.Value)
            {
                Log.Log(string.Format("downloaded manifest hash {0} is not the published {1}", manifest.CalculateHash(), latest.Value));
                throw new QuorvexException("manifest failed to load");
            }
        }
        if (cacheIfDownload) SimpleCache.StageManifest(manifest, ReferenceEquals(downloadedManifest.manifest, manifest) ? downloadedManifest.signature : null);
        SetAppManifest(manifest);
    }

    /// <summary>
    /// Makes the installed manifest the release in use once the device holds every bundle it lists (cached, staged or
    /// built in): true when it is the release in use then (also when it already was), false when it is staged and
    /// incomplete (nothing changes).
    /// </summary>
    public static bool CommitStagedRelease()
    {
        AppManifest manifest = AppManifest ?? throw new InvalidOperationException("no bundle manifest is installed");
        ulong hash = manifest.CalculateHash();
        if (SimpleCache.LoadBundlesManifest()?.CalculateHash() == hash) return true;
        return SimpleCache.CommitStagedRelease(hash, MasterConfig.instanceBytes, MasterConfig.instanceSignature, b => IsBuiltInBundleLatest(b.name));
    }

    /// <summary>
    /// The cached manifest after the check an online start makes: it decodes as exactly one record and its hash is
    /// the one the recorded master configuration of its release publishes for this platform; with a release key in
    /// force, that master configuration and the manifest also pass the signatures kept with them. A cache from before
    /// these records (none at all) passes on the first check alone when no key is in force. Null, logged, when it
    /// fails or there is none.
    /// </summary>
    public static AppManifest? LoadCheckedCachedManifest()
    {
        AppManifest? cached = SimpleCache.LoadBundlesManifest();
        if (cached == null) return null;
        ulong hash = cached.CalculateHash();
        byte[]? record = SimpleCache.LoadPublishedRecord(hash);
        bool signed = Signing.ReleaseVerifier.current != null;
        if (record == null)
        {
            if (!signed && !SimpleCache.HasPublishedRecords()) return cached;
            Log.LogError("the cached bundle manifest is not the one its release published; it is not used");
            return null;
        }
        try
        {
            MasterConfig master = MasterConfig.Decode(record);
            (byte[]? masterSignature, byte[]? manifestSignature) = SimpleCache.LoadPublishedSignatures(hash);
            string manifestPath = string.Format("{0}/{1}/{2}", VersionManager.CurrBuildVersion, GetPlatformKey(), AppManifestFileName);
            if (signed && (!Signing.ReleaseCheck.Holds(MasterConfig.masterConfigCDNPath, record, masterSignature)
                || SimpleCache.ReadCachedManifestBytes() is not { } bytes || !Signing.ReleaseCheck.Holds(manifestPath, bytes, manifestSignature)
                || Signing.ReleaseVerifier.WeakHash(manifestPath, cached) != null))
                return null;
            if (master.bundlesHash.TryGetValue(GetPlatformKey(), out ulong? published) && published == hash) return cached;
            Log.LogError("the cached bundle manifest does not match the master configuration recorded with it; it is not used");
        }
        catch (Exception e)
        {
            Log.LogError("the master configuration recorded with the cached bundle manifest does not decode: " + e.Message);
        }
        return null;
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
        byte[]? signature = await Signing.ReleaseCheck.Require(path, data);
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
        downloadedManifest = (manifest, signature);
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

    // The last manifest downloaded and the signature it passed, which is staged with it.
    static (AppManifest? manifest, byte[]? signature) downloadedManifest;

    const long MaxManifestBytes = 16 * 1024 * 1024;
}
