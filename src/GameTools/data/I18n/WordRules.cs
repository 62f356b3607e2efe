using System.Text.RegularExpressions;
using Log = ServerEngine.Debug;

namespace GameTools.I18n;

/// <summary>
/// A parsed plural formula such as <c>_1|_11{ apple}_[2-4]|_[12-14]{ apples}other{ apples}</c>:
/// word forms in formula order plus a fallback.
/// </summary>
public sealed class WordRules
{
    static readonly Regex FormulaPart = new(PluralService.FormulaPartPattern, RegexOptions.CultureInvariant);

    readonly List<RulePart> _parts = new();
    readonly RulePart? _otherWord;

    public WordRules(string formula)
    {
        foreach (Match match in FormulaPart.Matches(formula))
        {
            string text = match.Value;
            if (text.StartsWith("other", StringComparison.Ordinal))
            {
                _otherWord = new RulePart(text.Replace("other{", "").Replace("}", ""), null, null);
                continue;
            }
            int brace = text.IndexOf('{');
            string word = text.Substring(brace + 1, text.Length - brace - 2);
            string selectors = text.Substring(0, brace);
            int bar = selectors.IndexOf('|');
            RuleSubPart include = RuleSubPart.Parse(bar < 0 ? selectors : selectors.Substring(0, bar));
            RuleSubPart? exclude = bar < 0 ? null : RuleSubPart.Parse(selectors.Substring(bar + 1));
            if (exclude != null && exclude.Count == 0) exclude = null;
            _parts.Add(new RulePart(word, include, exclude));
        }
    }

    public int partCount => _parts.Count;
    public bool hasOther => _otherWord != null;

    /// <summary>
    /// The word for <paramref name="val"/>: matched on its display text without the sign, or on the digits
    /// after the point when it has a fraction.
    /// </summary>
    public string GetWord(string key, double val)
    {
        string text = PluralService.Round(val).Replace("-", "");
        int point = text.IndexOf('.');
        if (point >= 0) text = text.Substring(point + 1);
        for (int i = 0; i < _parts.Count; i++)
        {
            if (_parts[i].IsFit(text)) return _parts[i].Word;
        }
        if (_otherWord != null) return _otherWord.Word;
        if (!SettingsDB.Instance.tolerateLocalizationErrors) Log.LogError("Error formula for " + key);
        return string.Empty;
    }
}
