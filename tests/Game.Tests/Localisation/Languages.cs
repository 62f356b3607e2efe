using GameTools;
using GameTools.I18n;

/// <summary>Puts the game's texts in one language for a test, and back to a fresh install's afterwards.</summary>
static class Languages
{
    /// <summary>Shows <paramref name="locale"/> without storing the choice.</summary>
    public static void Show(string locale) => I18nService.Instance.SwitchLocale(locale);

    /// <summary>Forgets the stored choice and shows the default language, as a fresh install starts.</summary>
    public static void Restore()
    {
        SettingsDB.Unload();
        I18nService.Instance.SwitchLocale("ru");
    }
}
