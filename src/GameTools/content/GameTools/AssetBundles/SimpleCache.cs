using GameTools;
using GameTools.AssetBundles;
using Glowlane.Engine;
using Log = ServerEngine.Debug;

/// <summary>
/// The device's bundle cache: one file per downloaded bundle, named by its id, and the cached manifest
/// "AppManifest", all in <see cref="BundleCachePath"/>. The folder's content is the cache (no index, no size limit).
/// Every file is written atomically (<see cref="AtomicFile"/>); left-over temporary files are not bundles.
/// </summary>
public static partial class SimpleCache
{
    /// <summary>File name of the cached manifest; never listed as a bundle.</summary>
    public const string ManifestFileName = "AppManifest";

    /// <summary>The cache folder, ending in "/".</summary>
    public static string BundleCachePath => ServerEngine.Application.persistentDataPath + "/AssetBundles/";

    /// <summary>Where bundle <paramref name="bundleName"/> is cached; an id that is not a plain file name raises <see cref="ArgumentException"/>.</summary>
    public static string GetBundlePath(string bundleName) => BundleCachePath + CheckedFileName(bundleName);

    /// <summary>Whether the bundle is available in <paramref name="mode"/> (the running program uses <see cref="BundleMod.Remote"/>: the cache file exists).</summary>
    public static bool BundleExists(string bundleName, BundleMod mode = BundleMod.Remote)
    {
        if (mode == BundleMod.ResourcesEmulating) return true;
        if (!IsSafeFileName(bundleName)) return false;
        if (mode == BundleMod.Disk) return File.Exists("Bundles/" + PlatformKeys.Current + "/" + bundleName);
        return File.Exists(BundleCachePath + bundleName);
    }

    public static void CheckBundleDir() => Directory.CreateDirectory(BundleCachePath);

    /// <summary>Deletes the cache folder and everything in it; file-system errors reach the caller.</summary>
    public static void ClearCache()
    {
        string folder = BundleCachePath;
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Replaces the bundle's file by <paramref name="data"/> atomically: a failed or interrupted write leaves the old
    /// file. Never fails: a write that cannot be made (an unsafe id, a full disk) is logged and the bundle stays as it was.
    /// </summary>
    public static Task CacheBundle(string bundleName, byte[] data) => WriteFile(bundleName, () => GetBundlePath(bundleName), data);

    static async Task WriteFile(string fileName, Func<string> path, byte[] data)
    {
        try
        {
            CheckBundleDir();
            await AtomicFile.WriteAsync(path(), data);
        }
        catch (Exception e)
        {
            Log.LogError("bundle \"" + fileName + "\" cache write failed with error " + e.Message + "\n" + e.StackTrace);
        }
    }

    /// <summary>File names of the cached bundles, in file-system order; a missing cache folder raises <see cref="DirectoryNotFoundException"/>.</summary>
    public static string[] GetCachedBundleNames()
    {
        string[] files = Directory.GetFiles(BundleCachePath);
        var names = new List<string>(files.Length);
        foreach (string file in files)
        {
            string name = Path.GetFileName(file);
            if (IsBundleFileName(name)) names.Add(name);
        }
        return names.ToArray();
    }

    /// <summary>The whole cached file, or null when it is missing or cannot be read (open for writing, say).</summary>
    public static byte[]? ReadBundleData(string bundleName) => ReadFile(() => GetBundlePath(bundleName));

    static byte[]? ReadFile(Func<string> path)
    {
        try
        {
            return File.ReadAllBytes(path());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
