using System.Diagnostics.CodeAnalysis;
using GameTools.AssetBundles;

namespace GameTools.CDN;

/// <summary>The download client every remote file of the library goes through.</summary>
public abstract class BaseCDNController
{
    static BaseCDNController? instance;

    /// <summary>The current controller; a <see cref="BunnyCDNController"/> is made on first use (and again after setting null).</summary>
    [AllowNull]
    public static BaseCDNController Instance
    {
        get => instance ??= new BunnyCDNController();
        set => instance = value;
    }

    /// <summary>
    /// One GET of <paramref name="path"/> (relative to the CDN root, no leading "/"): the body, or null when the
    /// download failed. A given <paramref name="request"/> receives the progress and the failure; without one the
    /// failure is logged.
    /// </summary>
    public abstract Task<byte[]?> DownloadFileAsync(string path, bool forceDisableCDN = false, LoadRequest? request = null);
}
