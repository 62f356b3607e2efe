using GameTools;
using GameTools.AssetBundles;
using Log = ServerEngine.Debug;

public static partial class SimpleCache
{
    public static void SaveManifest(AppManifest manifest) => SaveManifest(RecordIO.ToBytes(manifest));

    /// <summary>Starts replacing the manifest file (atomically) and returns before it is written.</summary>
    public static void SaveManifest(byte[] newManifestData) => _ = WriteFile(ManifestFileName, ManifestPath, newManifestData);

    public static bool HasCachedBundleManifest() => File.Exists(ManifestPath());

    static string ManifestPath() => BundleCachePath + ManifestFileName;

    /// <summary>The cached manifest; null when there is none or it does not decode (logged).</summary>
    public static AppManifest? LoadBundlesManifest()
    {
        byte[]? bytes = ReadFile(ManifestPath);
        if (bytes == null) return null;
        try
        {
            return RecordIO.FromBytes<AppManifest>(bytes);
        }
        catch (Exception e)
        {
            Log.Log("manifest deserialization error " + e.Message + "\n" + e.StackTrace);
            return null;
        }
    }

    /// <summary>
    /// Deletes the cached bundles that <paramref name="newBundlesManifests"/> drops or changes, then starts saving it
    /// as the cached manifest (not awaited). Without a readable cached manifest nothing is deleted, since nothing
    /// says which files are stale. File-system errors of listing and deleting reach the caller.
    /// </summary>
    public static void ClearObsoleteAndSaveNewManifest(AppManifest newBundlesManifests)
    {
        AppManifest? old = LoadBundlesManifest();
        if (old != null)
        {
            foreach (string file in Directory.GetFiles(BundleCachePath))
            {
                string name = Path.GetFileName(file);
                if (!IsBundleFileName(name)) continue;
                if (IsObsolete(newBundlesManifests.GetManifest(name), old.GetManifest(name))) File.Delete(file);
            }
        }
        SaveManifest(RecordIO.ToBytes(newBundlesManifests));
    }

    // A file the old manifest did not list may be a download of the new one, so only a known, changed version goes.
    static bool IsObsolete(BundleManifest? current, BundleManifest? cached) =>
        current == null || (cached != null && current.hash != cached.hash);
}
