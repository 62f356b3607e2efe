using System.Globalization;

namespace GameTools.I18n;

/// <summary>
/// Numbers as the shown language writes them, whatever the machine's culture: Russian "32,6 %" and "2 000" (a
/// no-break space between groups), English "32.6 %" and "2,000". Pass <see cref="current"/> (or <see cref="For"/>)
/// to every <c>ToString</c> or <c>string.Format</c> whose result a player reads.
/// </summary>
public static class DisplayNumbers
{
    static readonly NumberFormatInfo english = Make(".", ","), russian = Make(",", "\u00A0");

    /// <summary>The format of <paramref name="locale"/>: Russian for "ru", English for any other.</summary>
    public static NumberFormatInfo For(string? locale) => locale == SystemLanguage.Russian ? russian : english;

    /// <summary>The format of the language shown now.</summary>
    public static NumberFormatInfo current => For(I18nService.Instance.Locale);

    /// <summary>A whole number with digit groups in the language shown: "2,000", "2 000".</summary>
    public static string Whole(int n) => n.ToString("N0", current);

    /// <summary>A share as a percentage with one decimal in the language shown: "32.6 %", "32,6 %".</summary>
    public static string Percent(float share) => share.ToString("P1", current);

    static NumberFormatInfo Make(string decimalSeparator, string groupSeparator)
    {
        var f = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        f.NumberDecimalSeparator = f.PercentDecimalSeparator = f.CurrencyDecimalSeparator = decimalSeparator;
        f.NumberGroupSeparator = f.PercentGroupSeparator = f.CurrencyGroupSeparator = groupSeparator;
        // "32,6 %": the number, a space, the sign.
        f.PercentPositivePattern = 0;
        f.PercentNegativePattern = 0;
        return NumberFormatInfo.ReadOnly(f);
    }
}
