using System.Globalization;
using GameTools.I18n;
using Glowlane.Engine.Tweening;
using Glowlane.Engine.UI;

/// <summary>
/// The end-of-level screen: reveals the score, the collected share, the stars and a verdict one after another;
/// a tap skips the wait in progress and a final tap closes it, which completes <see cref="Show"/>. Given the run's
/// <see cref="RunSummary"/> it also says "New best!", how much of the level an early end left unplayed, the best
/// streak, the scene's best and the next star's score. Its texts come from the text tables and are rewritten when
/// the language changes while it shows.
/// </summary>
public class FinishScreen : Behaviour
{
    public Text? scoreText;
    public Text? finalText;
    public Text? percentCollected;
    /// <summary>"3 stars earned", in the plural form of the count.</summary>
    public Text? starsText;
    /// <summary>"New best!", shown after the score when the run raised the scene's best.</summary>
    public Text? newBestText;
    /// <summary>"140 of 2,000 cubes", under the share when the run ended before the level did.</summary>
    public Text? playedText;
    /// <summary>"Best streak 42".</summary>
    public Text? streakText;
    /// <summary>The scene's best (the previous one when beaten) and the next star's score.</summary>
    public Text? bestText;
    /// <summary>One star; kept inactive and copied under <see cref="starsPivot"/> per earned star.</summary>
    public GameObject? starTemplate;
    public Transform? starsPivot;
    public float starsPivotXShift = 2f;
    /// <summary>Full-screen button that receives the taps.</summary>
    public Button? screenButton;
    public bool screenPressed;
    /// <summary>"Tap to continue", shown with the buttons once everything is revealed.</summary>
    public GameObject? continueHint;
    /// <summary>Plays the same scene again.</summary>
    public Button? restartButton;
    /// <summary>Back to the menu, as a tap elsewhere.</summary>
    public Button? menuButton;
    /// <summary>The level's top 10 with the run just played marked, shown once everything else is.</summary>
    public RecordTable? records;
    /// <summary>"level 3 · Top 10 on this device" over <see cref="records"/>.</summary>
    public Text? recordsHeading;
    /// <summary>Set when the screen was closed by <see cref="restartButton"/>.</summary>
    [NonSerialized] public bool restartChosen;

    /// <summary>The result being shown, to rewrite its texts on a language switch; null before <see cref="Show"/>.</summary>
    LevelResult? shown;
    RunSummary? shownSummary;
    IDisposable? languageListener;

    protected override void Awake()
    {
        Color hidden = scoreText!.color.WithAlpha(0f);
        scoreText.color = hidden;
        if (finalText) finalText!.color = hidden;
        if (percentCollected) percentCollected!.color = hidden;
        if (starsText) starsText!.color = hidden;
        foreach (Text? label in SummaryLabels()) if (label != null) label.alpha = 0f;
        starTemplate.SetActiveSafe(false);
        records.SetActiveSafe(false);
        if (recordsHeading != null) recordsHeading.text = "";
        SetClosingShown(false);
        languageListener = GameLanguage.Listen(Relabel);
    }

    protected override void OnDestroy() => languageListener?.Dispose();

    /// <summary>Rewrites the texts revealed so far in the language just loaded.</summary>
    void Relabel()
    {
        if (shown == null) return;
        if (scoreText != null && scoreText.text.Length > 0) scoreText.text = DisplayNumbers.Whole(shown.scoreCount);
        if (percentCollected != null && percentCollected.text.Length > 0) percentCollected.text = CollectedText(shown);
        if (starsText != null && starsText.text.Length > 0) starsText.text = StarsText(shown.starCount);
        if (finalText != null && finalText.text.Length > 0) finalText.text = TextByStarCount(shown.starCount, PerfectShown(shown, shownSummary));
        if (shownSummary != null) WriteSummary(shown, shownSummary, onlyWritten: true);
        if (recordsHeading != null && recordsHeading.text.Length > 0 && shownSummary != null) recordsHeading.text = RecordsHeading(shownSummary.key);
    }

    Text?[] SummaryLabels() => [newBestText, playedText, streakText, bestText];

    /// <summary>Reveals <paramref name="result"/>; completes once the player has tapped the screen closed.</summary>
    public async Task Show(LevelResult result, RunSummary? summary = null)
    {
        shown = result;
        shownSummary = summary;
        scoreText!.text = DisplayNumbers.Whole(result.scoreCount);
        IEventStream taps = screenButton.ClickStream();

        await EventStream.Merge(EventStream.Delay(0.5f), taps).WaitForNextEvent();
        await OrTap(Boink(scoreText), taps);
        if (summary != null) WriteSummary(result, summary, onlyWritten: false);
        if (summary is { newBest: true } && newBestText != null) await OrTap(Boink(newBestText), taps);

        percentCollected!.text = CollectedText(result);
        if (playedText != null && playedText.text.Length > 0) playedText.DOFade(1f, 0.5f);
        await OrTap(Boink(percentCollected), taps);

        for (int i = 0; i < result.starCount; i++)
        {
            GameObject star = Instantiate(starTemplate!, starsPivot, false);
            star.SetActive(true);
            star.transform.localPosition = new Vector3(starsPivotXShift * (i - result.starCount * 0.5f + 0.5f), 0f, 0f);
            star.transform.localScale = Vector3.zero;
            star.transform.DOScale(1f, 1f).SetEase(Ease.OutElastic, 0.2f);
            GameAudio.StarPop();
            await Frame.Delay(0.3f);
        }

        if (starsText != null)
        {
            starsText.text = StarsText(result.starCount);
            starsText.DOFade(1f, 0.5f);
        }
        finalText!.text = TextByStarCount(result.starCount, PerfectShown(result, summary));
        if (streakText != null && streakText.text.Length > 0) streakText.DOFade(1f, 0.5f);
        if (bestText != null && bestText.text.Length > 0) bestText.DOFade(1f, 0.5f);
        await OrTap(Boink(finalText), taps);
        ShowRecords(summary);

        SetClosingShown(true);
        restartChosen = false;
        using (restartButton.Subscribe(() => restartChosen = true))
            await EventStream.Merge(taps, restartButton.ClickStream(), menuButton.ClickStream()).WaitForNextEvent();
    }

    /// <summary>The top 10 of the run's table with the run marked; nothing for a run of no table.</summary>
    void ShowRecords(RunSummary? summary)
    {
        if (summary == null || summary.key.scene == null || records == null) return;
        records.gameObject.SetActive(true);
        records.Show(summary.key, summary.run, canWatch: null);
        if (recordsHeading != null) recordsHeading.text = RecordsHeading(summary.key);
    }

    /// <summary>"level 3 · Top 10 on this device", or the daily run's date in place of the level.</summary>
    public static string RecordsHeading(RecordKey key)
    {
        string table = key.isDaily
            ? string.Format(CultureInfo.InvariantCulture, I18nService.Get("records_daily") ?? "{0}", RunRecord.DateText(key.daily))
            : LevelProgress.LevelLabel(key.level);
        return table + " · " + (I18nService.Get("records_local") ?? "");
    }

    void SetClosingShown(bool shown)
    {
        continueHint.SetActiveSafe(shown);
        restartButton.SetActiveSafe(shown);
        menuButton.SetActiveSafe(shown);
    }

    /// <summary>Fades the label in and punches its scale; completes half a second later.</summary>
    public async Task Boink(Text label)
    {
        label.DOFade(1f, 0.5f);
        label.rectTransform.Boink(0.3f, 0.3f);
        await Frame.Delay(0.5f);
    }

    /// <summary>
    /// Whether the run gets the perfect verdict: no cube missed, and the level played to its end. A run ended early
    /// without a miss keeps its perfect mark in the result, but "Perfect!!!" over "0 stars" and "2 of 200 cubes"
    /// would tell the player the opposite of what happened, so it gets the verdict of its stars.
    /// </summary>
    public static bool PerfectShown(LevelResult result, RunSummary? summary) =>
        result.perfectRun && (summary == null || !RunSummary.EndedEarly(result, summary.levelCubes));

    /// <summary>The closing line for a star count in the current language; a perfect run always gets the perfect verdict.</summary>
    public static string TextByStarCount(int count, bool perfect)
    {
        string[] verdicts = TextKeys.FinishStarVerdicts;
        string key = perfect ? TextKeys.FinishPerfect
            : count >= 0 && count < verdicts.Length ? verdicts[count]
            : TextKeys.FinishStarsOther;
        return I18nService.Get(key) ?? key;
    }

    /// <summary>
    /// The perfect share ("100 %") for a perfect run, else the collected share as a percentage as the language writes
    /// it ("90.4 %", "90,4 %"); then the localised " collected".
    /// </summary>
    public static string CollectedText(LevelResult result)
    {
        string share = result.perfectRun
            ? I18nService.Get(TextKeys.FinishPerfectShare) ?? "100 %"
            : DisplayNumbers.Percent((float)result.cubesCollected / result.totalCubes);
        return share + I18nService.Get(TextKeys.FinishCollected);
    }

    /// <summary>
    /// Writes the summary's lines (an empty text for a line that does not apply); <paramref name="onlyWritten"/> rewrites
    /// only those already written, as a language switch does.
    /// </summary>
    void WriteSummary(LevelResult result, RunSummary summary, bool onlyWritten)
    {
        Write(newBestText, summary.newBest ? I18nService.Get(TextKeys.FinishNewBest) ?? "" : "", onlyWritten);
        Write(playedText, RunSummary.EndedEarly(result, summary.levelCubes) ? PlayedText(result.totalCubes, summary.levelCubes) : "", onlyWritten);
        Write(streakText, summary.bestStreak > 0 ? Fill(TextKeys.FinishBestStreak, summary.bestStreak) : "", onlyWritten);
        Write(bestText, BestLine(summary), onlyWritten);
    }

    static void Write(Text? label, string text, bool onlyWritten)
    {
        if (label == null || (onlyWritten && label.text.Length == 0)) return;
        label.text = text;
    }

    /// <summary>"140 of 2,000 cubes": the cubes that reached the rider of those the level holds.</summary>
    public static string PlayedText(int played, int levelCubes)
    {
        string word = GameTools.I18n.PluralService.Instance.GetWordFromKey(TextKeys.LevelCubesRule, levelCubes) ?? "";
        string format = I18nService.Get(TextKeys.FinishPlayed) ?? "{0} of {1}{2}";
        return string.Format(CultureInfo.InvariantCulture, format, DisplayNumbers.Whole(played), DisplayNumbers.Whole(levelCubes), word);
    }

    /// <summary>
    /// "Previous best 9,040 · next star at 1,500" (the best before the run when it was beaten, else the best), the next
    /// star left out once all are earned; for a run not kept, the line says so.
    /// </summary>
    public static string BestLine(RunSummary summary)
    {
        if (!summary.kept) return summary.previousBest.score > 0 || summary.nextStarScore > 0 ? I18nService.Get(TextKeys.FinishNotKept) ?? "" : "";
        string best = summary.newBest
            ? summary.previousBest.score > 0 ? Fill(TextKeys.FinishPreviousBest, summary.previousBest.score) : ""
            : Fill(TextKeys.FinishBest, summary.best.score);
        string next = summary.nextStarScore > 0 ? Fill(TextKeys.FinishNextStar, summary.nextStarScore) : "";
        if (best.Length == 0) return Capitalised(next);
        return next.Length > 0 ? best + " · " + next : best;
    }

    static string Capitalised(string text) =>
        text.Length == 0 ? text : string.Concat(char.ToUpperInvariant(text[0]).ToString(), text.AsSpan(1));

    static string Fill(string key, int n) =>
        string.Format(CultureInfo.InvariantCulture, I18nService.Get(key) ?? key, DisplayNumbers.Whole(n));

    /// <summary>The earned stars as a sentence, the word in the plural form of <paramref name="stars"/> ("2 звезды").</summary>
    public static string StarsText(int stars) => I18nService.Get(TextKeys.FinishStars, false, stars);

    static Task<bool> OrTap(Task step, IEventStream taps) =>
        EventStream.Merge(EventStream.FromTask(step), taps).WaitForNextEvent();
}
