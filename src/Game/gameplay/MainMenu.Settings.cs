using Glowlane.Engine.UI;

/// <summary>The menu's settings button and the settings screen it opens (made from its template on the first press).</summary>
public partial class MainMenu
{
    /// <summary>Opens the settings screen.</summary>
    public Button? settingsButton;

    [NonSerialized] public SettingsScreen? settingsScreen;

    /// <summary>Applies the stored player settings and binds the settings button; run by <see cref="MenuSettingsHook"/> on wake.</summary>
    public void SetUpSettings()
    {
        PlayerSettings.ApplyStored();
        addConnection = settingsButton.Subscribe(() => OpenSettings());
    }

    /// <summary>Shows the settings screen over the menu, as the menu's last child so it draws on top.</summary>
    public SettingsScreen? OpenSettings() => ShowOverMenu(ref settingsScreen, SettingsScreen.TemplatePath, s => s.menu = this);

    /// <summary>
    /// Shows <paramref name="screen"/> over the menu as its last child (so it draws on top), made from the template at
    /// <paramref name="templatePath"/> on first use; null after logging when the template is missing.
    /// </summary>
    T? ShowOverMenu<T>(ref T? screen, string templatePath, Action<T> made) where T : Behaviour
    {
        if (screen == null)
        {
            T? template = Resources.Load<T>(templatePath);
            if (template == null)
            {
                Debug.LogError($"The template \"{templatePath}\" is missing; no {typeof(T).Name}");
                return null;
            }
            screen = Instantiate(template, transform);
            made(screen);
        }
        screen.transform.SetAsLastSibling();
        screen.gameObject.SetActive(true);
        return screen;
    }
}

/// <summary>Sits beside the menu on its template and sets up the settings once the menu is awake.</summary>
public sealed class MenuSettingsHook : Behaviour
{
    protected override void Awake() => GetComponent<MainMenu>()?.SetUpSettings();
}
