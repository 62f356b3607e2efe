using Glowlane.Engine.UI;

/// <summary>Starting a level by name when the menu opens, as a press of that scene's button would (screenshots, demos).</summary>
public partial class MainMenu
{
    /// <summary>A visual scene's name ("city", "aurora") or a scene bundle's id to play once the menu is up; null for none.</summary>
    public static string? playOnStart;

    protected override void Start()
    {
        if (watchOnStart != null)
        {
            string path = watchOnStart;
            watchOnStart = null;
            _ = WatchOnceSettled(path);
            return;
        }
        if (playOnStart == null) return;
        string name = playOnStart;
        playOnStart = null;
        run = PlayByName(name);
    }

    /// <summary>Watches the replay once the backdrop scene that waking asked for has loaded, so that it cannot replace the level's.</summary>
    async Task WatchOnceSettled(string path)
    {
        for (int i = 0; i < 600 && SceneManager.GetActiveScene().buildIndex != DefaultScene; i++) await Frame.NextFrame();
        WatchReplay(path);
    }

    /// <summary>Plays a level in the visual scene named <paramref name="name"/>, or in the bonus scene by its bundle id or its name.</summary>
    public Task PlayByName(string name)
    {
        if (IsBonusName(name)) return RunBonusLevel(bonusBundleId!);
        int index = VisualSceneIndex(name);
        if (index < 0)
        {
            LogNoScene(name);
            return Task.CompletedTask;
        }
        return RunLevel(index);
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
