using System.Globalization;

namespace GameTools.AssetBundles;

public partial class AppManifest
{
    /// <summary>The first entry named exactly <paramref name="bundleId"/>, or null.</summary>
    public BundleManifest? GetManifest(string bundleId)
    {
        for (int i = 0; i < bundlesManifests.Count; i++)
            if (string.Equals(bundlesManifests[i].name, bundleId, StringComparison.Ordinal))
                return bundlesManifests[i];
        return null;
    }

    /// <summary>The content version of bundle <paramref name="key"/>; the empty text when the manifest does not list it.</summary>
    public string GetHash(string key) => GetManifest(key)?.hash ?? "";

    /// <summary>
    /// Names of the chained manifests of <paramref name="mainBundleId"/> ("id@1", "id@2", …), ordered by their number;
    /// the main bundle itself is not one of them. A number that is not a 32-bit integer is a <see cref="FormatException"/>.
    /// </summary>
    public string[] GetChainedBundleManifestNames(string mainBundleId)
    {
        string prefix = mainBundleId + "@";
        var chained = new List<(int number, string name)>();
        foreach (BundleManifest bundle in bundlesManifests)
        {
            if (!bundle.name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            string text = bundle.name.Substring(bundle.name.LastIndexOf('@') + 1);
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
                throw new FormatException("chained bundle \"" + bundle.name + "\" has no 32-bit number after its last \"@\"");
            chained.Add((number, bundle.name));
        }

        // OrderBy is stable, so equal numbers keep the list order.
        return chained.OrderBy(c => c.number).Select(c => c.name).ToArray();
    }
}
