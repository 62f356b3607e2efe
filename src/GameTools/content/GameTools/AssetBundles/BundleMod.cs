namespace GameTools.AssetBundles;

/// <summary>Where bundles come from; the running program uses <see cref="Remote"/> only.</summary>
public enum BundleMod
{
    Remote = 0,
    ResourcesEmulating = 1,
    Disk = 2,
}
