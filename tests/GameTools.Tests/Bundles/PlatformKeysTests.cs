/*
 * Pins down how a runtime platform is mapped to the PlatformKey that selects bundles, and what
 * depends on that key. MasterConfig looks up the published hash by it, and AssetBundleService
 * names its platform folder after it.
 */
using GameTools.AssetBundles;
using Glowlane.Engine;

namespace GameTools.Tests.Bundles;

public class PlatformKeysTests
{
    /// <summary>
    /// The editor flag changes the answer for the same platform: OSXPlayer gives iOS with it and
    /// StandaloneWindows without it.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, false, PlatformKey.Android)]
    [InlineData(RuntimePlatform.IPhonePlayer, false, PlatformKey.iOS)]
    [InlineData(RuntimePlatform.OSXPlayer, true, PlatformKey.iOS)]
    [InlineData(RuntimePlatform.WindowsPlayer, false, PlatformKey.StandaloneWindows)]
    [InlineData(RuntimePlatform.LinuxPlayer, false, PlatformKey.StandaloneWindows)]
    [InlineData(RuntimePlatform.OSXPlayer, false, PlatformKey.StandaloneWindows)]
    public void Platforms_with_bundles(RuntimePlatform platform, bool isEditor, PlatformKey key) =>
        Assert.Equal(key, PlatformKeys.For(platform, isEditor));

    [Fact]
    public void An_unknown_platform_has_no_key()
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => PlatformKeys.For((RuntimePlatform)99, false));
        Assert.Contains("99", error.Message);
    }

    [Fact]
    public void Master_config_gives_the_running_platforms_hash()
    {
        var config = new MasterConfig();
        PlatformKey key;
        try { key = PlatformKeys.Current; }
        catch (ArgumentOutOfRangeException)
        {
            // On a machine whose platform has no key, the property has to throw in the same way,
            // and the test ends here because there is no key to store a hash under.
            Assert.Throws<ArgumentOutOfRangeException>(() => config.currPlatformBundlesHash);
            return;
        }

        // Three states are told apart: a missing key throws, a stored null gives null, and a
        // stored 42 comes back as 42.
        Assert.Throws<KeyNotFoundException>(() => config.currPlatformBundlesHash);
        config.bundlesHash[key] = null;
        Assert.Null(config.currPlatformBundlesHash);
        config.bundlesHash[key] = 42;
        Assert.Equal(42UL, config.currPlatformBundlesHash);
    }

    [Fact]
    public void The_platform_directory_is_named_after_the_platform_key()
    {
        // Every desktop shares the desktop bundles, so the folder is the key's, not the running system's.
        Assert.Equal("Bundles/" + PlatformKeys.Current + "/", AssetBundleService.AssetBundlePlatformDirectory);
        Assert.Equal("Bundles/StandaloneWindows/", AssetBundleService.AssetBundlePlatformDirectory);
    }
}
