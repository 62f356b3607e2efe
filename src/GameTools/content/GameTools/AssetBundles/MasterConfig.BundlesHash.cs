using GameTools.AssetBundles;

namespace GameTools;

public partial class MasterConfig
{
    /// <summary>
    /// The published manifest hash of the running platform (it may hold no value); a platform the
    /// configuration does not list raises <see cref="KeyNotFoundException"/>.
    /// </summary>
    public ulong? currPlatformBundlesHash => bundlesHash[PlatformKeys.Current];
}
