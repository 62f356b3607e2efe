/*
 * Fetches one CDN file by starting a web request and polling it once per frame until it is done,
 * then returns the body or reports the failure and returns null.
 */
using Glowlane.Engine;
using GameTools.AssetBundles;

namespace GameTools.CDN;

/// <summary>Downloads from the CDN pull zone at <see cref="Settings.LoadUrl"/>.</summary>
public partial class BunnyCDNController : BaseCDNController
{
    /// <summary>Bypassing the CDN is not possible here, so <paramref name="forceDisableCDN"/> is ignored. No retries.</summary>
    public override async Task<byte[]?> DownloadFileAsync(string path, bool forceDisableCDN = false, LoadRequest? request = null)
    {
        string url = Settings.GetUrlForContent(path);
        using WebRequest web = WebRequest.Get(url);
        // Both limits are read from Settings for each download and must be set before the request
        // is sent.
        web.timeout = Settings.StallTimeoutSeconds;
        web.maxBytes = Settings.MaxDownloadBytes;
        web.SendWebRequest();

        while (!web.isDone)
        {
            request?.UpdateProgress(web.downloadProgress);
            await ServerEngine.Frame.one;
        }

        // A finished request may still carry an HTTP error: 404 falls outside 200 to 299 and takes
        // the failure path below, while 204 passes.
        if (web.result != WebRequestResult.ConnectionError && web.responseCode >= 200 && web.responseCode <= 299)
            return web.bytes;

        string message = "Error while downloading " + request?.debugName + " file.\nUrl: " + SafeUrl.WithoutUserInfo(url) + "\n" + web.error;
        if (request != null) request.Fail(message);
        else ServerEngine.Debug.LogError(message);
        return null;
    }
}
