using GameTools;
using GameTools.CDN;
using Log = ServerEngine.Debug;

/// <summary>
/// Installs the game configuration: from the device's cache file when its hash is the one the master configuration
/// publishes, else from the CDN, keeping the downloaded bytes as the new cache.
/// </summary>
public static class ConfigsLoader
{
    /// <summary>The configuration file the editor tooling writes for debugging.</summary>
    public const string ConfigsPathEditorDebug = "config.json";

    /// <summary>The cache file, under the persistent data folder.</summary>
    public const string ConfigsPathCache = "configCache";

    public const string ConfigsPathOnCDN = Versioning.VersionManager.CurrBuildVersion + "/config";

    public static bool CanLoadFromCache() => File.Exists(RecordIO.ResolvePath(ConfigsPathCache));

    /// <summary>Beside the cache, with a release key in force: the signature the cached configuration passed online.</summary>
    public const string SignaturePathCache = ConfigsPathCache + ".sig";

    /// <summary>
    /// Installs the cached configuration; a missing or undecodable file reaches the caller as an error. With a release
    /// key in force the signature kept beside it must vouch for it, as online (else <see cref="GameTools.Signing.ReleaseSignatureException"/>).
    /// </summary>
    public static void LoadFromCache()
    {
        if (GameTools.Signing.ReleaseVerifier.current != null)
        {
            byte[] bytes = File.ReadAllBytes(RecordIO.ResolvePath(ConfigsPathCache));
            string signaturePath = RecordIO.ResolvePath(SignaturePathCache);
            byte[]? signature = File.Exists(signaturePath) ? File.ReadAllBytes(signaturePath) : null;
            if (!GameTools.Signing.ReleaseCheck.Holds(ConfigsPathOnCDN, bytes, signature))
                throw new GameTools.Signing.ReleaseSignatureException("the cached game configuration is not the one its release signed");
        }
        AppData.SetGameConfig(ReadCache);
    }

    /// <summary>
    /// Installs the current game configuration and completes with true. A failed download, an undecodable download
    /// or a missing <see cref="MasterConfig.instance"/> (with a cache present) fails the task and leaves the cache file as it was.
    /// A downloaded configuration that cannot be written to the cache is still installed (the write failure is logged as an error).
    /// Must not run twice at once.
    /// </summary>
    public static async Task<bool> LoadConfig()
    {
        await AppData.SetGameConfig(FillFromCacheOrCdn);
        return true;
    }

    static void ReadCache(AppData config)
    {
        using var file = new FileStream(RecordIO.ResolvePath(ConfigsPathCache), FileMode.Open, FileAccess.Read);
        config.Deserialize(new BinaryDataReader(file));
    }

    static async Task FillFromCacheOrCdn(AppData config)
    {
        if (TryReadCache(config))
        {
            ulong cached = config.CalculateHash();
            MasterConfig master = MasterConfig.instance
                ?? throw new InvalidOperationException("The master config must be downloaded before the game config is loaded");
            if (cached == master.configHash)
            {
                Log.Log(string.Format("use local cached config with hash: {0}", cached));
                return;
            }
            Log.Log(string.Format("config redownloading: cached = {0}, latest = {1}", cached, master.configHash));
        }

        byte[] data = await BaseCDNController.Instance.DownloadFileAsync(ConfigsPathOnCDN, forceDisableCDN: false, request: null)
            ?? throw new QuorvexException("cant download game config from " + ConfigsPathOnCDN);
        byte[]? signature = await GameTools.Signing.ReleaseCheck.Require(ConfigsPathOnCDN, data);
        // Decoded before the cache is written, so a download that does not decode never replaces a good cache.
        AppData.SetGameConfig(fresh => RecordIO.FromBytes(data, fresh));
        SaveCache(data, signature);
    }

    // The configuration is installed either way: a cache that cannot be written only costs a download next time.
    // Its signature goes beside it (a stale one is dropped), for the offline check.
    static void SaveCache(byte[] data, byte[]? signature)
    {
        try
        {
            RecordIO.WriteBytesToFile(ConfigsPathCache, data, lengthPrefixed: false);
            if (signature != null) RecordIO.WriteBytesToFile(SignaturePathCache, signature, lengthPrefixed: false);
            else File.Delete(RecordIO.ResolvePath(SignaturePathCache));
        }
        catch (Exception e)
        {
            Log.LogError("config cache write failed with error " + e.Message + "\n" + e.StackTrace);
        }
    }

    /// <summary>Whether the cache file exists and decoded into <paramref name="config"/>; an unreadable one is logged and counts as absent.</summary>
    static bool TryReadCache(AppData config)
    {
        if (!CanLoadFromCache()) return false;
        try
        {
            ReadCache(config);
            return true;
        }
        catch (Exception e)
        {
            Log.Log("cant load config from file from cache path:" + ConfigsPathCache + "\nerror:" + e.Message + "\n" + e.StackTrace);
            return false;
        }
    }
}
