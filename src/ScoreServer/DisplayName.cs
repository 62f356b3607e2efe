using System.Globalization;
using System.Text;

namespace Glowlane.ScoreServer;

/// <summary>
/// Display names on the boards: Unicode-normalised (NFKC, so look-alike compatibility forms fold together), runs of
/// spaces collapsed, 2 to <see cref="ServerSettings.MaxNameLength"/> characters as a reader counts them, made of
/// letters, digits, combining marks, single spaces and <c>- _ . '</c>. Anything else (control and format characters,
/// symbols, emoji, other scripts' spaces) is refused rather than silently dropped.
/// </summary>
public static class DisplayName
{
    /// <summary>The normalised name, or null with the reason in <paramref name="error"/>.</summary>
    public static string? Normalise(string? raw, out string? error)
    {
        error = null;
        if (raw == null || raw.Length > 256) { error = "name must be given and at most 256 characters long before normalisation"; return null; }
        string s;
        try { s = raw.Normalize(NormalizationForm.FormKC); }
        catch (ArgumentException) { error = "name is not valid Unicode"; return null; }
        var sb = new StringBuilder(s.Length);
        bool lastSpace = true;
        foreach (Rune r in s.EnumerateRunes())
        {
            if (r.Value == ' ')
            {
                if (!lastSpace) sb.Append(' ');
                lastSpace = true;
                continue;
            }
            UnicodeCategory c = Rune.GetUnicodeCategory(r);
            bool ok = c is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                    or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.DecimalDigitNumber
                || (c is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark && sb.Length > 0 && !lastSpace)
                || r.Value is '-' or '_' or '.' or '\'';
            if (!ok) { error = $"name may hold only letters, digits, spaces and - _ . ' (found U+{r.Value:X4})"; return null; }
            sb.Append(r.ToString());
            lastSpace = false;
        }
        string name = sb.ToString().TrimEnd(' ');
        int length = new StringInfo(name).LengthInTextElements;
        if (length < 2 || length > ServerSettings.MaxNameLength)
        {
            error = $"name must be 2 to {ServerSettings.MaxNameLength} characters long";
            return null;
        }
        return name;
    }
}
