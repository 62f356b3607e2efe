/// <summary>Starting a level by name when the menu opens, as a press of that scene's button would (screenshots, demos).</summary>
public partial class MainMenu
{
    /// <summary>A visual scene's name ("city", "aurora") or a scene bundle's id to play once the menu is up; null for none.</summary>
    public static string? playOnStart;

    protected override void Start()
    {
        if (playOnStart == null) return;
        string name = playOnStart;
        playOnStart = null;
        run = PlayByName(name);
    }

    /// <summary>Plays a level in the visual scene named <paramref name="name"/>, or in the bonus scene by its bundle id or its name.</summary>
    public Task PlayByName(string name)
    {
        if (bonusBundleId != null && (string.Equals(name, bonusBundleId, StringComparison.OrdinalIgnoreCase)
            || string.Equals(BonusBundlePrefix + name, bonusBundleId, StringComparison.OrdinalIgnoreCase)))
            return RunBonusLevel(bonusBundleId);
        int index = SceneManager.IndexOf(name);
        if (index < DefaultScene || index >= DefaultScene + startButtons.Count)
        {
            Debug.LogError($"no visual scene named \"{name}\" to play" + (bonusBundleId == null ? "" : $" (the bonus scene is {bonusBundleId})"));
            return Task.CompletedTask;
        }
        return RunLevel(index);
    }
}
