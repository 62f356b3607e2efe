namespace GameTools.AssetBundles;

/// <summary>Platforms with their own bundles; the names are CDN path segments and keys of the published hashes.</summary>
public enum PlatformKey
{
    Android = 0,
    iOS = 1,
    StandaloneWindows = 2,
}
