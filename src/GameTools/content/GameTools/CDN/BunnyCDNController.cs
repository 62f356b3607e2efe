using Glowlane.Engine;
using GameTools.AssetBundles;

namespace GameTools.CDN;

/// <summary>Downloads from the CDN pull zone at <see cref="Settings.LoadUrl"/>.</summary>
public partial class BunnyCDNController : BaseCDNController
{
    /// <summary>Bypassing the CDN is not possible here, so <paramref name="forceDisableCDN"/> is ignored. No retries.</summary>
    public override async Task<byte[]?> DownloadFileAsync(string path, bool forceDisableCDN = false, LoadRequest? request = null)
    {
        using WebRequest web = await SendAsync(path, null, request);
        if (web.result != WebRequestResult.ConnectionError && web.responseCode >= 200 && web.responseCode <= 299)
            return web.bytes;

        string message = "Error while downloading " + request?.debugName + " file.\nUrl: " + SafeUrl.WithoutUserInfo(web.url) + "\n" + web.error;
        if (request != null) request.Fail(message);
        else ServerEngine.Debug.LogError(message);
        return null;
    }
}
