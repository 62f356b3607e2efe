namespace Glowlane.Engine;

/// <summary>
/// A bundle that cannot be loaded: unreadable, not a bundle, damaged, or of a name already loaded.
/// The message names the bundle and the reason.
/// </summary>
public sealed class AssetBundleException : Exception
{
    public AssetBundleException(string bundle, string message, Exception? inner = null) : base(message, inner)
    {
        this.bundle = bundle;
    }

    /// <summary>The bundle as messages name it: its file, the source given with its bytes, or the name in its header.</summary>
    public string bundle { get; }
}
