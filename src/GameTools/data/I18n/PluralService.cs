using System.Globalization;
using System.Text.RegularExpressions;
using Log = ServerEngine.Debug;

namespace GameTools.I18n;

/// <summary>
/// Fills placeholders such as <c>{apples}</c> with a number and the word form that suits it, by the formulas
/// of the loaded language (rows of the localisation table whose key is the placeholder).
/// </summary>
public sealed class PluralService
{
    /// <summary>A placeholder: a letter, then letters, digits or underscores, in braces.</summary>
    // One way to match each text: "[a-zA-Z]+[a-zA-Z0-9_]*" splits a run of letters in every way and backtracks
    // quadratically on a "{" followed by letters and no "}".
    public const string KeyPattern = "\\{[a-zA-Z][a-zA-Z0-9_]*\\}";

    /// <summary>One word form of a formula (selectors then a word in braces), or the fallback "other{…}".</summary>
    public const string FormulaPartPattern =
        "((_|=)(([0-9]+)|(\\[[0-9]+-[0-9]+\\]))(\\|(_|=)(([0-9]+)|(\\[[0-9]+\\-[0-9]+\\])))?{[А-Яа-я0-9\\.\\,\\ \\%_A-Za-z]*}|(other{[А-Яа-я0-9\\.\\,\\ \\%_A-Za-z{}]*}))";

    internal static readonly Regex Key = new(KeyPattern, RegexOptions.CultureInvariant);

    static PluralService _instance = new();

    readonly Dictionary<string, WordRules> _rules = new(StringComparer.Ordinal);

    public static PluralService Instance => _instance;

    /// <summary>The language whose rules are loaded; null until the first <see cref="Init"/>.</summary>
    public string? Language { get; private set; }

    /// <summary>Replaces the rules by <paramref name="pairs"/> (placeholder → formula) unless this language is already loaded.</summary>
    public void Init(string language, IEnumerable<KeyValuePair<string, string>> pairs)
    {
        if (language == Language) return;
        Language = language;
        _rules.Clear();
        foreach (var pair in pairs) _rules[pair.Key] = new WordRules(pair.Value);
    }

    /// <summary>Fills the placeholders of <paramref name="origin"/> in order with the values of <paramref name="args"/>.</summary>
    public static string ParseString(string origin, params double[] args) => _instance.Fill(origin, args);

    /// <summary>The word the rules of <paramref name="key"/> choose for <paramref name="val"/>; null when the key has no rules.</summary>
    public string? GetWordFromKey(string key, double val) =>
        _rules.TryGetValue(key, out WordRules? rules) ? rules.GetWord(key, val) : null;

    /// <summary>
    /// The display text of a number: two decimals below 1, one below 10, else whole (halves to even),
    /// invariant general format.
    /// </summary>
    public static string Round(double val)
    {
        double a = Math.Abs(val);
        int decimals = a < 1 ? 2 : a < 10 ? 1 : 0;
        string text = Math.Round(a, decimals, MidpointRounding.ToEven).ToString("G15", CultureInfo.InvariantCulture);
        return val < 0 ? "-" + text : text;
    }

    /// <summary>The rounded text with the decimal separator of the loaded language ("2,5" in Russian).</summary>
    string InLanguage(string rounded)
    {
        string separator = DisplayNumbers.For(Language).NumberDecimalSeparator;
        return separator == "." ? rounded : rounded.Replace(".", separator, StringComparison.Ordinal);
    }

    string Fill(string origin, double[] args)
    {
        MatchCollection matches = Key.Matches(origin);
        string text = origin;
        int count = Math.Min(matches.Count, args.Length);
        for (int i = 0; i < count; i++)
        {
            string placeholder = matches[i].Value;
            string? word = GetWordFromKey(placeholder, args[i]);
            string number = InLanguage(Round(args[i]));
            string replacement = string.IsNullOrEmpty(word) ? number : number + word;
            int at = text.IndexOf(placeholder, StringComparison.Ordinal);
            if (at < 0) continue;
            text = string.Concat(text.AsSpan(0, at), replacement, text.AsSpan(at + placeholder.Length));
        }
        if (matches.Count != args.Length)
            Log.LogError(string.Format(CultureInfo.InvariantCulture, "Localization Error: {0} needs {1} params, but {2} given", text, matches.Count, args.Length));
        return text;
    }

    /// <summary>Forgets the loaded rules (tests start from a fresh service).</summary>
    internal static void Reset() => _instance = new PluralService();
}
