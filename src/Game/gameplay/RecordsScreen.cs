using System.Globalization;
using GameTools.I18n;
using Glowlane.Engine.UI;

/// <summary>
/// The records screen (template <c>UI/RecordsScreen</c>), opened from the menu: a scene (or the daily runs) and a
/// level chosen with arrows, and that table's top 10 on this device, the run just played marked. A run whose replay is
/// on the device offers "Watch". The lower part of the screen, <see cref="globalBoard"/>, is left free for a board of
/// other players' runs.
/// </summary>
public sealed class RecordsScreen : ConnectableObject
{
    public const string TemplatePath = "UI/RecordsScreen";
    /// <summary>The choice after the scenes: the daily runs.</summary>
    public const string DailyChoice = "daily";

    public Text? sceneLabel;
    public Button? previousScene;
    public Button? nextScene;
    public Text? levelLabel;
    public Button? previousLevel;
    public Button? nextLevel;
    public Text? emptyLabel;
    /// <summary>The local top 10.</summary>
    public RecordTable? table;
    /// <summary>Empty space below the local table, for a board of other players' runs.</summary>
    public RectTransform? globalBoard;
    public Button? back;

    [NonSerialized] public MainMenu? menu;
    /// <summary>Whether a run (of the table, whether it leads it) has a replay to watch; null: none has.</summary>
    [NonSerialized] public Func<RecordKey, RunRecord, bool, bool>? canWatch;
    /// <summary>Watches a run's replay (of the table, whether it leads it).</summary>
    [NonSerialized] public Action<RecordKey, RunRecord, bool>? watch;
    /// <summary>The table shown.</summary>
    [NonSerialized] public RecordKey key;
    /// <summary>The run marked as new (0: none).</summary>
    [NonSerialized] public long marked;

    /// <summary>The rows made so far, shown or hidden.</summary>
    public IReadOnlyList<RecordRow> rows => table != null ? table.rows : [];

    protected override void Awake()
    {
        if (table != null) table.watch = Watch;
        addConnection = back.Subscribe(Close);
        addConnection = previousScene.Subscribe(() => StepScene(-1));
        addConnection = nextScene.Subscribe(() => StepScene(1));
        addConnection = previousLevel.Subscribe(() => StepLevel(-1));
        addConnection = nextLevel.Subscribe(() => StepLevel(1));
    }

    public void Close() => gameObject.SetActive(false);

    /// <summary>Shows the table of <paramref name="table"/>, marking run <paramref name="markedRun"/> (0: none).</summary>
    public void Show(RecordKey table, long markedRun = 0)
    {
        key = table;
        marked = markedRun;
        Relabel();
    }

    List<string> Choices()
    {
        List<string> scenes = menu != null ? menu.RecordScenes() : ["City", "Dunes", "Glacier"];
        scenes.Add(DailyChoice);
        return scenes;
    }

    void StepScene(int step)
    {
        List<string> choices = Choices();
        string current = key.isDaily ? DailyChoice : key.scene;
        int at = choices.FindIndex(c => string.Equals(c, current, StringComparison.OrdinalIgnoreCase));
        string next = choices[((at < 0 ? 0 : at) + step + choices.Count) % choices.Count];
        Show(next == DailyChoice ? DailyKeys().FirstOrDefault(TodayKey()) : new RecordKey(next, 1));
    }

    void StepLevel(int step)
    {
        if (key.isDaily)
        {
            // Newest first: "next" goes back in time.
            List<RecordKey> days = DailyKeys();
            if (days.Count == 0) return;
            int at = Math.Max(0, days.IndexOf(key));
            Show(days[Math.Clamp(at + step, 0, days.Count - 1)]);
            return;
        }
        int count = LevelProgress.LevelCount(key.scene);
        Show(key with { level = Math.Clamp(key.level + step, 1, count) });
    }

    /// <summary>The daily tables kept, newest first, today's first of all even before a run of it.</summary>
    static List<RecordKey> DailyKeys()
    {
        List<RecordKey> days = Records.Keys().Where(k => k.isDaily).OrderByDescending(k => k.daily).ToList();
        RecordKey today = TodayKey();
        if (!days.Contains(today)) days.Insert(0, today);
        return days;
    }

    static RecordKey TodayKey() => RecordKey.Of(LevelTuning.Today(GameController.config));

    /// <summary>Writes every text of the screen in the current language.</summary>
    public void Relabel()
    {
        if (key.scene == null) return;
        string title = menu != null ? menu.SceneTitle(key.scene) : key.scene;
        if (sceneLabel != null)
            sceneLabel.text = key.isDaily
                ? string.Format(CultureInfo.InvariantCulture, I18nService.Get("records_daily") ?? "{0}", RunRecord.DateText(key.daily))
                : title;
        if (levelLabel != null)
            levelLabel.text = key.isDaily ? title + " · " + LevelProgress.LevelLabel(key.level) : LevelProgress.LevelLabel(key.level);
        IReadOnlyList<RunRecord> top = Records.Top(key);
        if (emptyLabel != null) emptyLabel.text = top.Count == 0 ? I18nService.Get("records_empty") ?? "" : "";
        Func<RecordKey, RunRecord, bool, bool>? can = canWatch;
        RecordKey shown = key;
        table?.Show(key, marked, can == null ? null : (r, i) => can(shown, r, i == 0));
        GlobalBoardView.On(this)?.Show(key);
    }

    void Watch(int index)
    {
        IReadOnlyList<RunRecord> top = Records.Top(key);
        if (watch != null && index < top.Count) watch(key, top[index], index == 0);
    }
}

/// <summary>
/// A records table drawn as rows made from <see cref="rowTemplate"/> (on the records screen and the finish screen):
/// a table's runs best first, one of them marked as the run just played.
/// </summary>
public sealed class RecordTable : ConnectableObject
{
    /// <summary>One row; kept inactive and copied under this object, <see cref="rowSpacing"/> apart downwards.</summary>
    public RecordRow? rowTemplate;
    public float rowSpacing = 40f;

    /// <summary>Called with a row's index when its "Watch" is pressed.</summary>
    [NonSerialized] public Action<int>? watch;
    [NonSerialized] public readonly List<RecordRow> rows = new();

    protected override void Awake() => rowTemplate.SetActiveSafe(false);

    /// <summary>
    /// Shows the runs of <paramref name="key"/>, marking run <paramref name="marked"/> (0: none); a row offers "Watch"
    /// when <paramref name="canWatch"/> says its run (by run and place) has a replay.
    /// </summary>
    public void Show(RecordKey key, long marked, Func<RunRecord, int, bool>? canWatch)
    {
        IReadOnlyList<RunRecord> top = Records.Top(key);
        if (rowTemplate == null) return;
        while (rows.Count < top.Count)
        {
            RecordRow row = Instantiate(rowTemplate, transform, false);
            row.gameObject.name = $"Row {rows.Count + 1}";
            row.rectTransform.anchoredPosition = new Vector2(0f, -rowSpacing * rows.Count);
            int index = rows.Count;
            if (row.watch != null) addConnection = row.watch.Subscribe(() => watch?.Invoke(index));
            rows.Add(row);
        }
        string newWord = I18nService.Get("records_new") ?? "";
        for (int i = 0; i < rows.Count; i++)
        {
            bool shown = i < top.Count;
            rows[i].gameObject.SetActive(shown);
            if (shown) rows[i].Show(i + 1, top[i], top[i].run == marked && marked != 0, newWord, canWatch?.Invoke(top[i], i) == true);
        }
    }
}

/// <summary>One row of a records table: rank, score, stars, accuracy, best streak, highest multiplier, date, and "Watch".</summary>
public sealed class RecordRow : Behaviour
{
    public Image? background;
    public Text? rank;
    public Text? score;
    public List<Image> stars = new();
    public Text? accuracy;
    public Text? streak;
    public Text? multiplier;
    public Text? date;
    /// <summary>"new" beside the run just played.</summary>
    public Text? newLabel;
    public Button? watch;
    public Color plainColor = new(1f, 1f, 1f, 0.08f);
    public Color markedColor = new(1f, 0.18f, 0.82f, 0.6f);
    public Color litStar = Color.white;
    public Color darkStar = new(0f, 0f, 0f, 0.6f);

    [NonSerialized] public RunRecord shown;
    [NonSerialized] public bool marked;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Fills the row; numbers as the language writes them ("12 961", "84,6 %"), as the lines above the table do; the date in ISO form.</summary>
    public void Show(int place, RunRecord run, bool isNew, string newWord, bool canWatch)
    {
        shown = run;
        marked = isNew;
        CultureInfo c = CultureInfo.InvariantCulture;
        if (background != null) background.color = isNew ? markedColor : plainColor;
        if (rank != null) rank.text = place.ToString(c);
        if (score != null) score.text = GameTools.I18n.DisplayNumbers.Whole(run.score);
        for (int k = 0; k < stars.Count; k++)
            if (stars[k] != null) stars[k].color = k < run.stars ? litStar : darkStar;
        if (accuracy != null) accuracy.text = run.total > 0 ? GameTools.I18n.DisplayNumbers.Percent((float)run.collected / run.total) : "-";
        if (streak != null) streak.text = run.total > 0 ? GameTools.I18n.DisplayNumbers.Whole(run.bestStreak) : "-";
        if (multiplier != null) multiplier.text = run.highestMultiplier > 0 ? "x" + run.highestMultiplier.ToString(c) : "-";
        if (date != null) date.text = RunRecord.DateText(run.date);
        bool watchable = canWatch;
        // "new" takes the place of "Watch" when there is no replay to watch; the row's colour marks it either way.
        if (newLabel != null) newLabel.text = isNew && !watchable ? newWord : "";
        watch.SetActiveSafe(watchable);
    }
}
