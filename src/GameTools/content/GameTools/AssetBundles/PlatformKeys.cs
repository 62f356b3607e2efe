using Glowlane.Engine;

namespace GameTools.AssetBundles;

/// <summary>Which bundles a platform uses.</summary>
public static class PlatformKeys
{
    /// <summary>The key of the running platform; a platform without bundles raises <see cref="ArgumentOutOfRangeException"/>.</summary>
    public static PlatformKey Current => For(Application.platform, Application.isEditor);

    /// <summary>
    /// Android and iPhone use their own bundles; the desktop players (Windows, Linux, macOS) share the
    /// desktop ones, so the game's own platform can download; the macOS editor previews the iPhone bundles.
    /// </summary>
    public static PlatformKey For(RuntimePlatform platform, bool isEditor) => platform switch
    {
        RuntimePlatform.Android => PlatformKey.Android,
        RuntimePlatform.IPhonePlayer => PlatformKey.iOS,
        RuntimePlatform.OSXPlayer when isEditor => PlatformKey.iOS,
        RuntimePlatform.WindowsPlayer or RuntimePlatform.LinuxPlayer or RuntimePlatform.OSXPlayer => PlatformKey.StandaloneWindows,
        _ => throw new ArgumentOutOfRangeException(nameof(platform), platform,
            "No bundles are built for the running platform " + platform + (isEditor ? " (editor)" : "") + "."),
    };
}
