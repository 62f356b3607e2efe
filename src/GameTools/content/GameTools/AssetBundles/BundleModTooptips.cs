namespace GameTools.AssetBundles;

/// <summary>The help texts of the bundle modes, as the content window shows them.</summary>
public static class BundleModTooptips
{
    /// <summary>The tooltip of <paramref name="mod"/>; a value outside the three modes raises "no tooltip".</summary>
    public static string GetTooltip(BundleMod mod) => mod switch
    {
        BundleMod.Remote => "Download latest bundles and use them.\nUse this in production.",
        BundleMod.ResourcesEmulating =>
            "Do not use bundles: load every asset straight from the editor's asset database.\nOnly for the editor, when bundles are not wanted at all.",
        BundleMod.Disk => "Use the bundles built locally in the project.\nUse this to test bundles you have just built.",
        _ => throw new QuorvexException("no tooltip"),
    };
}
