using System.Text;
using GameTools;
using GameTools.AssetBundles;
using Glowlane.Engine;

namespace Glowlane.ContentBench;

/// <summary>
/// A temporary CDN folder of this version for the current platform: the master configuration, an empty game
/// configuration, a manifest listing the small bundles, those bundles, and one big file of random bytes.
/// Everything comes from a fixed seed, so every run serves the same bytes.
/// </summary>
sealed class CdnFolder : IDisposable
{
    const string version = Versioning.VersionManager.CurrBuildVersion;

    public CdnFolder(int bigBytes, int smallBundles, int smallMinBytes, int smallMaxBytes)
    {
        root = Directory.CreateTempSubdirectory("glowlane-contentbench-cdn-").FullName;
        string platform = PlatformKeys.Current.ToString();
        string folder = Path.Combine(root, version, platform);
        Directory.CreateDirectory(folder);
        var random = new Random(20240601);

        var big = new byte[bigBytes];
        random.NextBytes(big);
        bigBody = big;
        bigPath = version + "/" + platform + "/big-bundle";
        File.WriteAllBytes(Path.Combine(folder, "big-bundle"), big);

        var manifest = new AppManifest();
        for (int i = 0; i < smallBundles; i++)
        {
            string id = "bench-" + i.ToString("000", System.Globalization.CultureInfo.InvariantCulture);
            var writer = new AssetBundleWriter(id);
            writer.AddText("Texts/" + id, RandomText(random, random.Next(smallMinBytes, smallMaxBytes + 1)));
            byte[] bytes = writer.ToBytes();
            File.WriteAllBytes(Path.Combine(folder, id), bytes);
            manifest.bundlesManifests.Add(new BundleManifest(id)
            {
                hash = BundleHash.Of(bytes),
                resources = { ["text"] = new ResourceId("Texts/" + id, "TextAsset") },
            });
            bundleIds.Add(id);
            smallTotalBytes += bytes.Length;
        }

        File.WriteAllBytes(Path.Combine(folder, AssetBundleService.AppManifestFileName), RecordIO.ToBytes(manifest));
        File.WriteAllBytes(Path.Combine(root, version, "config"), RecordIO.ToBytes(new AppData()));
        var master = new MasterConfig
        {
            status = VersionStatus.UpToDate,
            configHash = new AppData().CalculateHash(),
            bundlesHash = { [PlatformKeys.Current] = manifest.CalculateHash() },
        };
        File.WriteAllBytes(Path.Combine(root, MasterConfig.masterConfigCDNPath), RecordIO.ToBytes(master));
    }

    public string root { get; }

    /// <summary>The big file's path relative to the CDN root.</summary>
    public string bigPath { get; }

    /// <summary>The big file's bytes, to check every download against.</summary>
    public byte[] bigBody { get; }

    public List<string> bundleIds { get; } = new();
    public long smallTotalBytes { get; }

    static string RandomText(Random random, int length)
    {
        const string letters = "abcdefghijklmnopqrstuvwxyz ABCDEFGHIJKLMNOPQRSTUVWXYZ 0123456789\n";
        var text = new StringBuilder(length);
        for (int i = 0; i < length; i++) text.Append(letters[random.Next(letters.Length)]);
        return text.ToString();
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
