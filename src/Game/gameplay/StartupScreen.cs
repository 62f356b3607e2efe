using GameTools.AssetBundles;
using GameTools.I18n;
using Glowlane.Engine.UI;
using Versioning;

/// <summary>
/// The start-up screen shown when a content server is configured: brings the configuration and the bundle manifest
/// up to date (falling back to what the device has cached when the server cannot be reached), fetches the bundles the
/// manifest lists, reports one line, then opens the menu.
/// </summary>
public class StartupScreen : ConnectableObject
{
    /// <summary>Filled from the left as the update goes on.</summary>
    public Image? bar;
    /// <summary>The current step.</summary>
    public Text? status;
    /// <summary>How long the line saying the content server is unreachable stays up before the menu opens.</summary>
    public float failedNoticeSeconds = 2.5f;

    /// <summary>Where the closing line goes ("startup mode=online bundles=2"); standard output unless replaced (tests).</summary>
    public static Action<string> report = Console.WriteLine;

    /// <summary>True from the screen's creation until the update ended and the menu was requested.</summary>
    public static bool updating { get; private set; }

    [NonSerialized] public Task? run;
    /// <summary>The closing line, once the update ended.</summary>
    [NonSerialized] public string? outcome;

    protected override void Awake() => updating = true;

    protected override void Start() => run = Run();

    async Task Run()
    {
        SetProgress(0f);
        Show("startup_checking");
        string mode;
        string? reason = null;
        try
        {
            await VersionManager.EnsureEverythingUpToDate(p => SetProgress(0.5f * p));
            mode = "online";
        }
        catch (Exception e)
        {
            Debug.Log("content update failed: " + e.Message);
            mode = "failed";
            reason = e.Message;
            if (VersionManager.CanWorkOffline())
            {
                VersionManager.ActivateOfflineMode();
                Show("startup_offline");
                try
                {
                    await VersionManager.EnsureEverythingUpToDate(p => SetProgress(0.5f * p));
                    mode = "offline";
                    reason = null;
                }
                catch (Exception offline)
                {
                    Debug.Log("offline start failed: " + offline.Message);
                    reason = offline.Message;
                }
            }
        }

        int bundles = 0;
        if (mode != "failed") bundles = await FetchBundles(download: mode == "online");
        SetProgress(1f);

        outcome = $"startup mode={mode} bundles={bundles}" + (reason == null ? "" : " reason=" + OneLine(reason));
        report(outcome);
        if (mode == "failed")
        {
            Show("startup_failed");
            await Frame.DelayRealtime(failedNoticeSeconds);
        }
        updating = false;
        SceneManager.LoadScene(0);
    }

    /// <summary>Downloads what the manifest lists and the device lacks; the number of bundles the device then holds.</summary>
    async Task<int> FetchBundles(bool download)
    {
        AppManifest? manifest = AssetBundleService.AppManifest;
        if (manifest == null) return 0;
        var missing = new List<string>();
        foreach (BundleManifest b in manifest.bundlesManifests)
            if (!AssetBundleService.IsBundleCached(b.name)) missing.Add(b.name);

        if (download && missing.Count > 0)
        {
            Show("startup_downloading");
            LoadAllRequest batch = AssetBundleService.LoadBundlesAsync(missing, LoadTask.DownloadFromNetIfNotInCache);
            while (!batch.IsDone())
            {
                SetProgress(0.5f + 0.5f * Math.Clamp(batch.Progress, 0f, 1f));
                await Frame.NextFrame();
            }
            if (batch.failed) Debug.Log("some bundles were not downloaded: " + LoadRequest.ErrorText(batch.error));
            batch.Dispose();
        }

        int available = 0;
        foreach (BundleManifest b in manifest.bundlesManifests)
            if (AssetBundleService.IsBundleCached(b.name)) available++;
        return available;
    }

    void SetProgress(float p)
    {
        if (bar != null) bar.fillAmount = p;
    }

    void Show(string key)
    {
        if (status != null) status.text = I18nService.Get(key) ?? key;
    }

    static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
