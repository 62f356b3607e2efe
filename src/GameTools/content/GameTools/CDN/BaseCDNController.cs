using System.Diagnostics.CodeAnalysis;
using GameTools.AssetBundles;
using Glowlane.Engine;

namespace GameTools.CDN;

/// <summary>The download client every remote file of the library goes through.</summary>
public abstract class BaseCDNController
{
    static BaseCDNController? instance;
    static readonly HashSet<WebRequest> running = new();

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

    /// <summary>
    /// One GET of <paramref name="path"/> set up by <paramref name="setup"/> (headers, a body file) with the client's
    /// time-out and size limit, followed until done; the finished request, which the caller disposes. The progress goes
    /// to <paramref name="request"/>; failures are the caller's to read and report.
    /// </summary>
    public virtual async Task<WebRequest> SendAsync(string path, Action<WebRequest>? setup, LoadRequest? request)
    {
        string url = BunnyCDNController.Settings.GetUrlForContent(path);
        WebRequest web = WebRequest.Get(url);
        web.timeout = BunnyCDNController.Settings.StallTimeoutSeconds;
        web.maxBytes = BunnyCDNController.Settings.MaxDownloadBytes;
        setup?.Invoke(web);
        running.Add(web);
        try
        {
            // Offline mode makes no network access: a download asked for then fails at once as aborted.
            if (Versioning.VersionManager.offlineMod) web.Abort();
            else web.SendWebRequest();
            while (!web.isDone)
            {
                request?.UpdateProgress(web.downloadProgress);
                await ServerEngine.Frame.one;
            }
        }
        finally
        {
            running.Remove(web);
        }
        return web;
    }

    /// <summary>Aborts every download in progress (each fails as "Request aborted"); main thread only.</summary>
    public static void AbortAll()
    {
        foreach (WebRequest web in running.ToArray()) web.Abort();
        // Their routines take them off as they see the abort; a runtime thrown away never does.
        running.Clear();
    }
}
