using System.Globalization;
using GameTools.I18n;
using Glowlane.Engine.UI;
using Versioning;

/// <summary>
/// The start-up screen shown when a content server is configured: runs the content start (<see cref="ContentStartup"/>:
/// the update, the bundles, the switch to the new release, or the release on the device when any of it fails),
/// shows the step, the bar and, while bundles download, bytes done and total, speed and time left; reports one line,
/// then opens the menu. Esc, or the time limit, stops the update at once and starts with the content on the device.
/// </summary>
public class StartupScreen : ConnectableObject
{
    /// <summary>Filled from the left as the update goes on.</summary>
    public Image? bar;
    /// <summary>The current step.</summary>
    public Text? status;
    /// <summary>While bundles download: bytes done and total, speed, time left.</summary>
    public Text? detail;
    /// <summary>While bundles download: that Esc starts with the content on the device.</summary>
    public Text? hint;
    /// <summary>How long the line saying the content server is unreachable stays up before the menu opens.</summary>
    public float failedNoticeSeconds = 2.5f;

    /// <summary>Real seconds the start may take before it stops as "timeout" (five minutes unless set, say by --startup-limit).</summary>
    public static double limitSeconds = DefaultLimitSeconds;
    public const double DefaultLimitSeconds = 300;

    /// <summary>Where the closing line goes ("startup mode=online bundles=2"); standard output unless replaced (tests).</summary>
    public static Action<string> report = Console.WriteLine;

    /// <summary>True from the screen's creation until the update ended and the menu was requested.</summary>
    public static bool updating { get; private set; }

    [NonSerialized] public Task? run;
    /// <summary>The closing line, once the update ended.</summary>
    [NonSerialized] public string? outcome;
    [NonSerialized] public ContentStartup? content;

    readonly System.Diagnostics.Stopwatch clock = new();
    string? shownStep;

    protected override void Awake() => updating = true;

    protected override void Start()
    {
        clock.Start();
        run = Run();
    }

    protected override void Update()
    {
        if (content == null || content.done) return;
        if (Input.GetKeyDown(KeyCode.Escape)) content.Cancel("cancelled");
        else if (clock.Elapsed.TotalSeconds >= limitSeconds) content.Cancel("timeout");
        if (bar != null) bar.fillAmount = content.progress;
        if (shownStep != content.step) Show(shownStep = content.step);
        bool downloading = content.step == "downloading";
        if (detail != null) detail.text = downloading ? DownloadLine(content.bytesDone, content.bytesTotal, content.speed, content.secondsLeft) : "";
        if (hint != null) hint.text = downloading ? I18nService.Get("startup_skip") ?? "" : "";
    }

    async Task Run()
    {
        content = new ContentStartup();
        Show(shownStep = content.step);
        await content.Run();
        if (bar != null) bar.fillAmount = 1f;
        if (detail != null) detail.text = "";
        if (hint != null) hint.text = "";
        outcome = content.outcome!;
        report(outcome);
        if (content.mode == "failed")
        {
            Show("failed");
            await Frame.DelayRealtime(failedNoticeSeconds);
        }
        updating = false;
        SceneManager.LoadScene(0);
    }

    void Show(string step)
    {
        if (status == null) return;
        string key = "startup_" + step;
        status.text = I18nService.Get(key) ?? key;
    }

    // The build has no culture data (invariant globalization), so the Russian decimal comma is set here.
    static readonly NumberFormatInfo DecimalComma = new() { NumberDecimalSeparator = "," };

    /// <summary>"12,5 of 50,0 MB · 3,1 MB/s · 12 s left" in the language in use; "?" for a total not known yet, "…" for a time.</summary>
    public static string DownloadLine(long done, long total, double bytesPerSecond, double? secondsLeft)
    {
        NumberFormatInfo format = I18nService.Instance.Locale == "ru" ? DecimalComma : NumberFormatInfo.InvariantInfo;
        const double Mb = 1024 * 1024;
        string Number(double v) => v.ToString("0.0", format);
        string text = I18nService.Get("startup_bytes") ?? "{done} / {total} MB · {speed} MB/s · {left} s";
        string left = secondsLeft is double s ? Math.Ceiling(s).ToString(CultureInfo.InvariantCulture) : "…";
        return text.Replace("{done}", Number(done / Mb))
            .Replace("{total}", total >= 0 ? Number(total / Mb) : "?")
            .Replace("{speed}", Number(bytesPerSecond / Mb))
            .Replace("{left}", left);
    }
}
