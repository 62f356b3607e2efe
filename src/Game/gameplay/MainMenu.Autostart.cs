using Glowlane.Engine.UI;

/// <summary>Starting a level by name when the menu opens, as a press of that scene's button would (screenshots, demos).</summary>
public partial class MainMenu
{
    /// <summary>A visual scene's name ("city", "aurora") or a scene bundle's id to play once the menu is up; null for none.</summary>
    public static string? playOnStart;
    /// <summary>The level <see cref="playOnStart"/> plays, open or not (1 by default).</summary>
    public static int playLevelOnStart = 1;
    /// <summary>Play the day's level once the menu is up.</summary>
    public static bool playDailyOnStart;

    protected override void Start()
    {
        if (watchOnStart != null)
        {
            string path = watchOnStart;
            watchOnStart = null;
            _ = WatchOnceSettled(path);
            return;
        }
        if (playDailyOnStart)
        {
            playDailyOnStart = false;
            run = RunDaily();
            return;
        }
        if (playOnStart == null) return;
        string name = playOnStart;
        int level = playLevelOnStart;
        playOnStart = null;
        playLevelOnStart = 1;
        run = PlayByName(name, level);
    }

    /// <summary>Watches the replay once the backdrop scene that waking asked for has loaded, so that it cannot replace the level's.</summary>
    async Task WatchOnceSettled(string path)
    {
        for (int i = 0; i < 600 && SceneManager.GetActiveScene().buildIndex != DefaultScene; i++) await Frame.NextFrame();
        WatchReplay(path);
    }

    /// <summary>
    /// Plays level <paramref name="level"/> (open or not) in the visual scene named <paramref name="name"/>, or in the
    /// bonus scene by its bundle id or its name.
    /// </summary>
    public Task PlayByName(string name, int level = 1)
    {
        if (IsBonusName(name)) return RunBonusLevel(bonusBundleId!, level);
        int index = VisualSceneIndex(name);
        if (index < 0)
        {
            LogNoScene(name);
            return Task.CompletedTask;
        }
        return RunLevel(index, LevelIdentity.Fresh(SceneManager.GetDefinition(index).name, level));
    }

    /// <summary>Plays the day's level: scene, level and seed from today's UTC date (<see cref="LevelTuning.Daily"/>).</summary>
    public Task RunDaily()
    {
        LevelIdentity id = LevelTuning.Today(GameController.config);
        int index = SceneManager.IndexOf(id.scene);
        if (index < 0)
        {
            Debug.LogError($"daily run: no scene named \"{id.scene}\"");
            return Task.CompletedTask;
        }
        return RunLevel(index, id);
    }

    /// <summary>
    /// The button a player presses to play <paramref name="name"/> (as <see cref="PlayByName"/> reads it; null: the first
    /// visual scene), or null after logging when there is none.
    /// </summary>
    public Button? StartButtonFor(string? name)
    {
        if (name == null) return startButtons.Count > 0 ? startButtons[0] : null;
        if (IsBonusName(name)) return bonusButton;
        int index = VisualSceneIndex(name);
        if (index >= 0) return startButtons[index - DefaultScene];
        LogNoScene(name);
        return null;
    }

    /// <summary>The name of the first visual scene (what the first start button plays).</summary>
    public string FirstSceneName() => SceneManager.GetDefinition(DefaultScene).name;

    bool IsBonusName(string name) =>
        bonusBundleId != null && (string.Equals(name, bonusBundleId, StringComparison.OrdinalIgnoreCase)
            || string.Equals(BonusBundlePrefix + name, bonusBundleId, StringComparison.OrdinalIgnoreCase));

    /// <summary>The build index of the visual scene <paramref name="name"/>, or −1.</summary>
    int VisualSceneIndex(string name)
    {
        int index = SceneManager.IndexOf(name);
        return index >= DefaultScene && index < DefaultScene + startButtons.Count ? index : -1;
    }

    void LogNoScene(string name) =>
        Debug.LogError($"no visual scene named \"{name}\" to play" + (bonusBundleId == null ? "" : $" (the bonus scene is {bonusBundleId})"));
}
