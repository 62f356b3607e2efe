using System.Globalization;
using GameTools.I18n;
using Glowlane.Engine.UI;

/// <summary>The menu's records button and screen, and the daily run's button with the day's scene and level.</summary>
public partial class MainMenu
{
    public Button? recordsButton;
    public Button? dailyButton;
    /// <summary>The daily button's second line: today's scene and level.</summary>
    public Text? dailyLabel;

    [NonSerialized] public RecordsScreen? recordsScreen;

    void SetUpRecordsAndDaily()
    {
        if (recordsButton != null) addConnection = recordsButton.Subscribe(() => OpenRecords());
        if (dailyButton != null) addConnection = dailyButton.Subscribe(() => run = RunDaily());
        ShowDailyLine();
    }

    /// <summary>"Glacier · level 3": the day's level, in the current language (the date is today's UTC date).</summary>
    public void ShowDailyLine()
    {
        if (dailyLabel == null || GameController.config == null) return;
        LevelIdentity today = LevelTuning.Today(GameController.config);
        dailyLabel.text = SceneTitle(today.scene) + " · " + LevelProgress.LevelLabel(today.level);
    }

    /// <summary>The title a player knows a scene by: its start button's text, the bonus scene's title, else its name.</summary>
    public string SceneTitle(string scene)
    {
        string? key = scene switch
        {
            "City" => "menu_midnight_city",
            "Dunes" => "menu_ember_dunes",
            "Glacier" => "menu_glacier",
            _ => null,
        };
        if (key != null) return I18nService.Get(key) ?? scene;
        if (bonusSceneName != null && string.Equals(scene, bonusSceneName, StringComparison.OrdinalIgnoreCase) && bonusLabel != null
            && bonusLabel.text.Length > 0)
            return bonusLabel.text;
        return scene;
    }

    /// <summary>The scenes the records screen offers: the visual scenes, then the bonus scene when the device holds it.</summary>
    public List<string> RecordScenes()
    {
        var scenes = new List<string>();
        for (int i = 0; i < startButtons.Count; i++)
        {
            int index = i + DefaultScene;
            if (index < SceneManager.sceneCountInBuildSettings) scenes.Add(SceneManager.GetDefinition(index).name);
        }
        if (bonusSceneName != null) scenes.Add(bonusSceneName);
        return scenes;
    }

    /// <summary>Shows the records screen over the menu, opened on <paramref name="key"/> (by default the last level played, else the first scene's level 1).</summary>
    public RecordsScreen? OpenRecords(RecordKey? key = null)
    {
        RecordsScreen? screen = ShowOverMenu(ref recordsScreen, RecordsScreen.TemplatePath, s =>
        {
            s.menu = this;
            s.canWatch = (k, r, best) => ReplayOf(k, r, best) != null;
            s.watch = WatchRecord;
        });
        if (screen == null) return null;
        RecordKey shown = key ?? (lastKept.key.scene != null ? lastKept.key : new RecordKey(RecordScenes().FirstOrDefault() ?? "City", 1));
        screen.Show(shown, lastKept.key == shown ? lastKept.run : 0);
        return screen;
    }

    /// <summary>Names the replay at <paramref name="path"/> in the record of the run it was made of (the level's best replay is kept by <see cref="SaveReplay"/>).</summary>
    static void KeepReplayOfRun(RunSummary summary, string path) =>
        Records.SetReplay(summary.key, summary.run, Path.GetFileName(path));

    /// <summary>
    /// The replay file of a kept run: its own (the newest runs keep theirs), else for the table's best the level's best
    /// replay; null when neither is on the device.
    /// </summary>
    public static string? ReplayOf(RecordKey key, RunRecord run, bool best)
    {
        if (run.replay.Length > 0)
        {
            string own = Path.Combine(ReplayStore.folder, run.replay);
            if (File.Exists(own)) return own;
        }
        return best ? ReplayStore.FindBest(IdentityOf(key)) : null;
    }

    /// <summary>The identity naming <paramref name="key"/>'s level (its seed unknown: the best replay does not depend on it).</summary>
    static LevelIdentity IdentityOf(RecordKey key) =>
        new(key.scene, key.level, 0, key.isDaily ? new DateOnly(key.daily / 10000, key.daily / 100 % 100, key.daily % 100) : null);

    /// <summary>Watches the replay of a kept run from the records screen.</summary>
    void WatchRecord(RecordKey key, RunRecord run, bool best)
    {
        string? path = ReplayOf(key, run, best);
        if (path == null) return;
        recordsScreen?.Close();
        WatchReplay(path);
    }
}
