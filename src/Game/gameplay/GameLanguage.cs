using GameTools;
using GameTools.I18n;

/// <summary>
/// The player's language: one at a time, kept in the local settings file so the next start opens in it.
/// The menu's language button, a settings screen and the App's <c>--lang</c> all go through here.
/// </summary>
public static class GameLanguage
{
    /// <summary>The stored language, or the system's when none (or an unsupported one) is stored.</summary>
    public static string stored
    {
        get
        {
            string? locale = SettingsDB.Instance.currentLocale.Value;
            return locale != null && IsSupported(locale) ? locale : SystemLanguage.Detect();
        }
    }

    public static bool IsSupported(string locale)
    {
        foreach (string l in I18nService.SupportedLanguages)
            if (l == locale) return true;
        return false;
    }

    /// <summary>The language after <paramref name="locale"/> in menu order, wrapping round.</summary>
    public static string Next(string? locale)
    {
        IReadOnlyList<string> all = I18nService.SupportedLanguages;
        for (int i = 0; i < all.Count; i++)
            if (all[i] == locale) return all[(i + 1) % all.Count];
        return all[0];
    }

    /// <summary>
    /// Stores <paramref name="locale"/> in the settings file without loading its table (the App does this before
    /// the content is up). False, changing nothing, for an unsupported language.
    /// </summary>
    public static bool Store(string locale)
    {
        if (!IsSupported(locale)) return false;
        SettingsDB settings = SettingsDB.Instance;
        if (settings.currentLocale.Value == locale) return true;
        settings.currentLocale.Value = locale;
        try { SettingsDB.SaveLocally(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The switch still holds for this run.
            Debug.LogError($"language {locale}: the settings could not be saved: {e.Message}");
        }
        return true;
    }

    /// <summary>Stores <paramref name="locale"/> and switches every text to it at once; false for an unsupported language.</summary>
    public static bool Select(string locale)
    {
        if (!Store(locale)) return false;
        ApplyStored();
        return true;
    }

    /// <summary>Loads the stored language unless it is the one shown (the stored choice may come from before the service existed).</summary>
    public static void ApplyStored()
    {
        string locale = stored;
        try
        {
            I18nService service = I18nService.Instance;
            if (service.Locale != locale) service.SwitchLocale(locale);
        }
        catch (QuorvexException e)
        {
            // A missing or broken table leaves the texts of the language loaded before.
            Debug.LogError($"language {locale}: {e.Message}");
        }
    }

    /// <summary>Calls <paramref name="onChange"/> after every language switch until the returned connection is disposed.</summary>
    public static IDisposable Listen(Action onChange)
    {
        I18nService service = I18nService.Instance;
        service.OnLocaleChanged += onChange;
        return new Connection(() => service.OnLocaleChanged -= onChange);
    }
}
