namespace GameTools.AssetBundles;

/// <summary>Build rule of one bundle: its id and the assets it is made of.</summary>
public class BundleRule
{
    public string bundleId;
    public List<AssetRule> assetRules = new();

    public BundleRule(string bundleId)
    {
        this.bundleId = bundleId;
    }

    /// <summary>A bundle of one asset, whose id is the empty text.</summary>
    public static BundleRule SingleAsset(string bundleId, string pathToFile, DependancyMode mode) =>
        new BundleRule(bundleId).AddAsset("", pathToFile, mode);

    public BundleRule AddAsset(string id, string pathToFile, DependancyMode mode) =>
        AddAsset(new AssetRule(id, pathToFile, mode));

    public BundleRule AddAsset(AssetRule assetRule)
    {
        assetRules.Add(assetRule);
        return this;
    }

    public override string ToString() => "[id=" + bundleId + " asset list=" + string.Join(", ", assetRules) + "]";
}
