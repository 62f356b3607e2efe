using Glowlane.Engine;
using Frame = ServerEngine.Frame;
using Log = ServerEngine.Debug;

namespace GameTools.AssetBundles;

public static partial class AssetBundleService
{
    /// <summary>The largest bundle file read from the device; a larger one is damaged or not ours.</summary>
    public static long MaxBundleFileBytes = 256L * 1024 * 1024;

    /// <summary>
    /// Whether <paramref name="data"/> is the version of the bundle the current manifest names. A cached file that is
    /// not (<paramref name="cachePathToDrop"/>) is deleted, so the next load downloads it again.
    /// </summary>
    static bool CheckAgainstManifest(string bundleId, byte[] data, string? cachePathToDrop, out string? mismatch)
    {
        string? expected = AppManifest?.GetManifest(bundleId)?.hash;
        if (BundleHash.Matches(data, expected))
        {
            mismatch = null;
            return true;
        }
        mismatch = expected == null
            ? "bundle " + bundleId + " is not in the bundle manifest"
            : "bundle " + bundleId + " does not match its manifest: hash " + BundleHash.Of(data) + ", expected " + expected;
        if (cachePathToDrop != null)
        {
            try
            {
                File.Delete(cachePathToDrop);
                mismatch += "; the cached file was deleted";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.LogError("cannot delete the damaged cache file " + cachePathToDrop + ": " + e.Message);
            }
        }
        return false;
    }

    static async Task<byte[]> ReadBundleFile(string path)
    {
        CheckFileSize(path);
        return await File.ReadAllBytesAsync(path);
    }

    static byte[] ReadBundleFileNow(string path)
    {
        CheckFileSize(path);
        return File.ReadAllBytes(path);
    }

    static void CheckFileSize(string path)
    {
        long length = new FileInfo(path).Length;
        if (length > MaxBundleFileBytes)
            throw new QuorvexException("bundle file " + path + " is " + length + " bytes, more than the limit of " + MaxBundleFileBytes);
    }

    /// <summary>The engine's asynchronous load from the bytes; progress runs from <paramref name="from"/> to 1. A bundle that does not parse raises.</summary>
    static async Task<AssetBundle> LoadIntoMemory(LoadRequest request, byte[] data, string source, float from)
    {
        AssetBundleCreateRequest load = AssetBundle.LoadFromMemoryAsync(data, source);
        while (!load.isDone)
        {
            if (from < 1f) request.UpdateProgress(from + (1f - from) * load.progress);
            await Frame.one;
        }
        return load.assetBundle ?? throw (load.error ?? new QuorvexException("bundle " + source + " did not load"));
    }

    /// <summary>
    /// The bundle id as one path segment of a CDN address: escaped, so that no "/", ".." or "%2e" in an id taken from a
    /// downloaded manifest can move the request elsewhere.
    /// </summary>
    static string CdnPathSegment(string bundleId)
    {
        if (string.IsNullOrEmpty(bundleId) || bundleId == "." || bundleId == "..")
            throw new QuorvexException("bundle id \"" + bundleId + "\" cannot be requested from the CDN");
        return Uri.EscapeDataString(bundleId);
    }
}
