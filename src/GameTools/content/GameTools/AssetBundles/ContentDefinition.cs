namespace GameTools.AssetBundles;

/// <summary>Where a game would declare its bundles; no game does, so it is not implemented.</summary>
public static class ContentDefinition
{
    public static void DefineBundleRuleset(Action<BundleRule> action) =>
        throw new NotImplementedException("No game declares its bundles through a rule set.");
}
