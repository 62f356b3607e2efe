using GameTools;
using GameTools.AssetBundles;

public static partial class SimpleCache
{
    public static void SaveManifest(AppManifest manifest) => SaveManifest(RecordIO.ToBytes(manifest));

    /// <summary>Starts replacing the manifest file (atomically) and returns before it is written.</summary>
    public static void SaveManifest(byte[] newManifestData) => _ = WriteFile(ManifestFileName, ManifestPath, newManifestData);

    public static bool HasCachedBundleManifest() => File.Exists(ManifestPath());

    static string ManifestPath() => BundleCachePath + ManifestFileName;

    /// <summary>The cached manifest (the release in use); null when there is none or it does not decode (logged).</summary>
    public static AppManifest? LoadBundlesManifest() => DecodeManifest(ReadFile(ManifestPath), "");
}
