namespace GameTools.AssetBundles;

/// <summary>What building a bundle does with the assets an asset depends on.</summary>
public enum DependancyMode
{
    IncludeDependanciesIntoBundle = 0,
    EnsureDependanciesAreInOtherLoadedBundles = 1,
    IgnoreDependancies = 2,
}
