/*
 * Builds an AppManifest from short strings, so that a test can express a changed bundle just by
 * giving the same name another hash.
 */
using GameTools.AssetBundles;

namespace GameTools.Tests.Bundles;

/// <summary>Small manifests for tests: "name=hash" entries, each bundle holding one texture.</summary>
static class Manifests
{
    public static AppManifest Of(params string[] entries)
    {
        var manifest = new AppManifest();
        foreach (string entry in entries)
        {
            string[] parts = entry.Split('=');
            // "a=1" gives bundle "a" the hash "1", while a bare "a" gets "h"; anything after a
            // second equals sign is ignored.
            var bundle = new BundleManifest(parts[0]) { hash = parts.Length > 1 ? parts[1] : "h" };
            bundle.resources.Add("main", new ResourceId("Assets/" + parts[0] + ".png", "Texture2D"));
            manifest.bundlesManifests.Add(bundle);
        }
        return manifest;
    }
}
