using System.Globalization;
using GameTools.I18n;

/// <summary>
/// Numbers as the language shown writes them: "2,000" and "32.6 %" in English, "2 000" and "32,6 %" in Russian
/// (non-breaking spaces). The process runs with the invariant culture, so the formats are built here.
/// </summary>
public static class LocalNumbers
{
    static readonly NumberFormatInfo english = Make(".", ",");
    static readonly NumberFormatInfo russian = Make(",", "\u00A0");

    static NumberFormatInfo Make(string decimalPoint, string group)
    {
        var f = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        f.NumberDecimalSeparator = f.PercentDecimalSeparator = decimalPoint;
        f.NumberGroupSeparator = f.PercentGroupSeparator = group;
        // "32.6 %": the number, a space, the sign.
        f.PercentPositivePattern = 0;
        f.PercentNegativePattern = 0;
        return NumberFormatInfo.ReadOnly(f);
    }

    /// <summary>The format of <paramref name="locale"/> (English for anything but "ru").</summary>
    public static NumberFormatInfo For(string? locale) => locale == "ru" ? russian : english;

    /// <summary>The format of the language loaded now.</summary>
    public static NumberFormatInfo current => For(I18nService.Instance.Locale);

    /// <summary>A whole number with digit groups: "2,000", "2 000".</summary>
    public static string Whole(int n) => n.ToString("N0", current);

    /// <summary>A share as a percentage with one decimal: "32.6 %", "32,6 %".</summary>
    public static string Percent(float share) => share.ToString("P1", current);
}
