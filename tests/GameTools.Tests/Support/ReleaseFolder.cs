using GameTools.AssetBundles;
using GameTools.Delta;

namespace GameTools.Tests;

/// <summary>
/// A CDN folder that publishes one release after another: the master configuration, an empty game configuration, the
/// manifest, and each bundle with its chunk index beside it, as the content builder lays them out.
/// </summary>
public sealed class ReleaseFolder : IDisposable
{
    public readonly string root = Directory.CreateTempSubdirectory("glowlane-releases-").FullName;
    static readonly string Platform = PlatformKeys.Current.ToString();

    public static string BundlePath(string id) => global::Versioning.VersionManager.CurrBuildVersion + "/" + Platform + "/" + id;

    /// <summary>Publishes a release of these bundles (replacing the previous one); the manifest.</summary>
    public AppManifest Publish(bool withIndexes, params (string id, byte[] bytes)[] bundles)
    {
        string folder = Path.Combine(root, global::Versioning.VersionManager.CurrBuildVersion, Platform);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        var manifest = new AppManifest();
        foreach ((string id, byte[] bytes) in bundles)
        {
            File.WriteAllBytes(Path.Combine(folder, id), bytes);
            if (withIndexes) File.WriteAllBytes(Path.Combine(folder, ChunkIndex.FileNameOf(id)), Chunker.IndexOf(bytes).ToBytes());
            manifest.bundlesManifests.Add(new BundleManifest(id) { hash = BundleHash.Of(bytes) });
        }
        File.WriteAllBytes(Path.Combine(folder, AssetBundleService.AppManifestFileName), RecordIO.ToBytes(manifest));
        File.WriteAllBytes(Path.Combine(root, ConfigsLoader.ConfigsPathOnCDN), RecordIO.ToBytes(new AppData()));
        File.WriteAllBytes(Path.Combine(root, MasterConfig.masterConfigCDNPath), RecordIO.ToBytes(MasterConfig.Publishing(new AppData(), manifest)));
        return manifest;
    }

    /// <summary>Text-like bytes from a seed; <paramref name="changedAt"/> (when not negative) replaces 64 KiB there from another seed.</summary>
    public static byte[] Content(int length, int seed = 1, int changedAt = -1, int changedSeed = 2)
    {
        var bytes = new byte[length];
        Fill(bytes, seed);
        if (changedAt >= 0) Fill(bytes.AsSpan(changedAt, Math.Min(64 * 1024, length - changedAt)), changedSeed);
        return bytes;
    }

    static void Fill(Span<byte> span, int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < span.Length; i++) span[i] = i % 61 == 60 ? (byte)'\n' : (byte)('a' + random.Next(26));
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
