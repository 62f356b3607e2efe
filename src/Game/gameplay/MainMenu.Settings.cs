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
    public SettingsScreen? OpenSettings()
    {
        if (settingsScreen == null)
        {
            SettingsScreen? template = Resources.Load<SettingsScreen>(SettingsScreen.TemplatePath);
            if (template == null)
            {
                Debug.LogError($"The template \"{SettingsScreen.TemplatePath}\" is missing; no settings screen");
                return null;
            }
            settingsScreen = Instantiate(template, transform);
            settingsScreen.menu = this;
        }
        settingsScreen.transform.SetAsLastSibling();
        settingsScreen.gameObject.SetActive(true);
        return settingsScreen;
    }
}

/// <summary>Sits beside the menu on its template and sets up the settings once the menu is awake.</summary>
public sealed class MenuSettingsHook : Behaviour
{
    protected override void Awake() => GetComponent<MainMenu>()?.SetUpSettings();
}
