using Glowlane.Engine;
using Log = ServerEngine.Debug;

namespace GameTools.I18n;

/// <summary>
/// The texts of one language, read from the table resource "{locale}/i18n" (CSV: key, text, further columns ignored).
/// Texts are looked up by key and may pass through the rich-text producer and the plural filler.
/// </summary>
public sealed class I18nService
{
    /// <summary>The languages with tables, in menu order.</summary>
    public static readonly IReadOnlyList<string> SupportedLanguages = ["ru", "en"];

    static I18nService? _instance;
    // The runtime the shared service belongs to: a new runtime (a new process, in effect) reads its language afresh.
    static int _instanceGeneration = -1;

    public readonly string fileName = "i18n";

    string? locale;
    Dictionary<string, string> _localizationData = new(StringComparer.Ordinal);

    I18nService() { }

    /// <summary>The shared service; created on first use with the settings' locale (which may fail when its table is missing).</summary>
    public static I18nService Instance
    {
        get
        {
            if (_instance != null && _instanceGeneration == EngineLoop.generation) return _instance;
            var service = new I18nService();
            service.SwitchLocale(SettingsDB.Instance.currentLocale.Value);
            _instance = service;
            _instanceGeneration = EngineLoop.generation;
            return service;
        }
    }

    /// <summary>Raised after a language has been loaded.</summary>
    public event Action? OnLocaleChanged;

    /// <summary>The loaded language; null while none is. Setting it switches the language.</summary>
    public string? Locale
    {
        get => locale;
        set => SwitchLocale(value);
    }

    /// <summary>Loads <paramref name="newLocale"/> (null means the system's language); unsupported languages are ignored.</summary>
    public void SwitchLocale(string? newLocale)
    {
        newLocale ??= SystemLanguage.Detect();
        if (!Contains(SupportedLanguages, newLocale)) return;
        LoadData(newLocale);
        locale = newLocale;
        OnLocaleChanged?.Invoke();
    }

    /// <summary>
    /// Reads the table of <paramref name="newLocale"/> and makes it current, with its plural formulas.
    /// On a failure (missing table, duplicate key) the current table and rules stay as they were.
    /// </summary>
    public void LoadData(string newLocale)
    {
        string? text = Resources.Load<TextAsset>(newLocale + "/" + fileName)?.text;
        if (string.IsNullOrEmpty(text)) throw new QuorvexException("Local " + newLocale + " not found!");
        var reader = new CsvReader(text.Split('\n'));
        var pluralRules = new Dictionary<string, string>(StringComparer.Ordinal);
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (Row row in reader)
        {
            if (row.Count < 2) continue;
            string key = row[0];
            if (PluralService.Key.IsMatch(key)) pluralRules.Add(key, row[1]);
            if (table.ContainsKey(key)) Log.LogError("wtf " + key);
            table.Add(key, UnScreen(row[1]));
        }
        _localizationData = table;
        PluralService.Instance.Init(newLocale, pluralRules);
    }

    /// <summary>The text of <paramref name="key"/>, or the key itself when the table has none; null for an empty key.</summary>
    public string? GetText(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (_localizationData.TryGetValue(key, out string? text)) return text;
        if (!SettingsDB.Instance.tolerateLocalizationErrors) Log.LogError("no localization for key " + key);
        return key;
    }

    /// <summary>The text of <paramref name="key"/> alone, without markup or plural forms.</summary>
    public static string? Get(string? key) => Instance.GetText(key);

    /// <summary>The text of <paramref name="key"/> with rich markup and its placeholders filled by <paramref name="pluralValues"/>.</summary>
    public static string Get(string? key, params double[] pluralValues) => Get(key, true, pluralValues);

    /// <summary>The text of <paramref name="key"/>, optionally with rich markup, placeholders filled; the key in red when it comes out empty.</summary>
    public static string Get(string? key, bool makeRich, params double[] pluralValues)
    {
        string? text = Instance.GetText(key);
        if (makeRich) text = ProducerOfRich.MakeRich(text);
        if (pluralValues.Length > 0) text = PluralService.ParseString(text ?? string.Empty, pluralValues);
        if (!string.IsNullOrEmpty(text)) return text;
        Log.Log("localization key " + key + " not found");
        return MissingText(key);
    }

    /// <summary>Turns every backslash-n pair into a line break.</summary>
    public static string UnScreen(string screened) => screened.Replace("\\n", "\n");

    /// <summary>Turns every line break into a backslash-n pair.</summary>
    public static string Screen(string unscreened) => unscreened.Replace("\n", "\\n");

    internal static string MissingText(string? key) => "<color=red>" + key + "</color>";

    /// <summary>Forgets the shared service and the plural rules (tests start from scratch).</summary>
    internal static void Unload()
    {
        _instance = null;
        PluralService.Reset();
    }

    static bool Contains(IReadOnlyList<string> list, string value)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == value) return true;
        }
        return false;
    }
}
