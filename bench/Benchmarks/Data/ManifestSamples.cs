/*
 * Builds manifests of a chosen size for the benchmarks, with names, hashes and paths derived from
 * loop indices so that every run gets equal data. Plain then copies such a manifest field by field
 * into the MessagePack types below, which keeps the content of both forms the same.
 */
using GameTools.AssetBundles;
using MessagePack;

namespace Glowlane.Benchmarks.Data;

/// <summary>The same manifest as our record and as plain MessagePack records.</summary>
public static class ManifestSamples
{
    public static AppManifest Manifest(int bundles, int resourcesPerBundle)
    {
        var manifest = new AppManifest();
        for (int b = 0; b < bundles; b++)
        {
            // An int times a uint is computed as a long, so nothing wraps, and x8 sets only a
            // minimum width: b = 1 gives 9e3779b1, b = 2 gives 13c6ef362 with nine digits.
            var bundle = new BundleManifest("scene_bundle_" + b) { hash = (b * 2654435761u).ToString("x8") + "a1b2c3d4e5f6" };
            for (int r = 0; r < resourcesPerBundle; r++)
                bundle.resources.Add("asset_" + r, new ResourceId("Assets/Bundles/Scene" + b + "/Asset" + r + ".prefab", "GameObject"));
            manifest.bundlesManifests.Add(bundle);
        }
        return manifest;
    }

    public static PlainManifest Plain(AppManifest manifest)
    {
        var plain = new PlainManifest { bundles = new List<PlainBundle>(manifest.bundlesManifests.Count) };
        foreach (BundleManifest b in manifest.bundlesManifests)
        {
            var resources = new Dictionary<string, PlainResource>(b.resources.Count);
            foreach (var (key, r) in b.resources) resources.Add(key, new PlainResource { pathToAsset = r.pathToAsset, type = r.type });
            plain.bundles.Add(new PlainBundle { name = b.name, hash = b.hash, resources = resources });
        }
        return plain;
    }
}

/// <summary>
/// The Key numbers are positions in the encoded array, so renumbering them changes the format.
/// </summary>
[MessagePackObject]
public sealed class PlainManifest
{
    [Key(0)] public List<PlainBundle> bundles = null!;
}

[MessagePackObject]
public sealed class PlainBundle
{
    [Key(0)] public string name = null!;
    [Key(1)] public string hash = null!;
    [Key(2)] public Dictionary<string, PlainResource> resources = null!;
}

[MessagePackObject]
public sealed class PlainResource
{
    [Key(0)] public string pathToAsset = null!;
    [Key(1)] public string type = null!;
}
