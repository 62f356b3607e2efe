/*
 * Covers the small record types around a bundle: finding animation and sound among its resources,
 * looking a resource up by key, the text forms of the records and the tooltips of the bundle
 * modes. Everything is built in memory, and the texts are compared in full, so a change of format
 * shows up here.
 */
using GameTools.AssetBundles;

namespace GameTools.Tests.Bundles;

public class BundleManifestTests
{
    /// <summary>
    /// Type names must match exactly: "audioclip" differs in case and "Animation" is not
    /// "AnimationClip", so neither counts.
    /// </summary>
    [Theory]
    [InlineData("GameObject,Texture2D", false, false)]
    [InlineData("AudioClip", false, true)]
    [InlineData("AnimationClip,Texture2D", true, false)]
    [InlineData("audioclip,Animation", false, false)]
    [InlineData("", false, false)]
    public void Animation_and_sound_are_found_by_resource_type(string types, bool hasAnim, bool hasSound)
    {
        var bundle = new BundleManifest("b");
        // Without RemoveEmptyEntries the empty case would yield one resource with an empty type
        // instead of a bundle with no resources.
        string[] list = types.Split(',', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < list.Length; i++) bundle.resources.Add("r" + i, new ResourceId("p" + i, list[i]));

        Assert.Equal(hasAnim, bundle.HasAnim());
        Assert.Equal(hasSound, bundle.HasSound());
    }

    [Fact]
    public void GetResource_gives_the_entry_or_null()
    {
        var bundle = new BundleManifest("b");
        var icon = new ResourceId("Assets/icon.png", "Texture2D");
        bundle.resources.Add("icon", icon);

        Assert.Same(icon, bundle.GetResource("icon"));
        // Keys are case-sensitive, and a miss gives null instead of throwing.
        Assert.Null(bundle.GetResource("Icon"));
    }

    [Fact]
    public void Texts_of_the_records()
    {
        // SingleAsset gives its id to the rule and leaves the asset's own id empty, hence "[id=
        // pathToFile=..." below, while AddAsset sets the id on the asset.
        var rule = BundleRule.SingleAsset("level1", "Assets/a.prefab", DependancyMode.IgnoreDependancies)
            .AddAsset("b", "Assets/b.png", DependancyMode.IncludeDependanciesIntoBundle);

        Assert.Equal("{b h}", new BundleManifest("b") { hash = "h" }.ToString());
        Assert.Equal("[pathInBundle=p type=t]", new ResourceId("p", "t").ToString());
        Assert.Equal("[id=level1 asset list=[id= pathToFile=Assets/a.prefab dependancyMode=IgnoreDependancies], "
            + "[id=b pathToFile=Assets/b.png dependancyMode=IncludeDependanciesIntoBundle]]", rule.ToString());
    }

    [Fact]
    public void Only_the_three_modes_have_a_tooltip()
    {
        Assert.Equal("Download latest bundles and use them.\nUse this in production.", BundleModTooptips.GetTooltip(BundleMod.Remote));
        Assert.NotEmpty(BundleModTooptips.GetTooltip(BundleMod.Disk));
        // The cast makes a value with no tooltip, which must throw and not return a fallback text.
        Assert.Equal("no tooltip", Assert.Throws<QuorvexException>(() => BundleModTooptips.GetTooltip((BundleMod)3)).Message);
    }
}
