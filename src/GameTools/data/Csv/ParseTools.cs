/*
 * Turns strings into numbers, booleans and enum values, and rewrites names between spaced,
 * camel-case and underscored forms. The number parsers read null or empty text as 0; other
 * malformed or out-of-range text throws, and parsing follows the current culture, so results can
 * vary with it. ParseEnum passes its input through TextToCamelCase and UpperFirstLetter, then
 * searches the per-type cache in EnumTable.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace GameTools;

/// <summary>Small string-to-value converters and name transforms used across the library.</summary>
public static partial class ParseTools
{
    /// <summary>
    /// Captures one ASCII letter and only looks ahead at what follows, so a replacement loses
    /// nothing: in "HTTPServer" just the P before "Se" matches. Digits form no boundary.
    /// </summary>
    [GeneratedRegex("([a-z](?=[A-Z])|[A-Z](?=[A-Z][a-z]))")]
    private static partial Regex WordBoundary();

    /// <summary>
    /// "25%" gives 25; "12.5%" and a bare "%" throw FormatException.
    /// </summary>
    public static int ParsePercent(string? str) =>
        string.IsNullOrEmpty(str) ? 0 : int.Parse(str.Replace("%", ""), NumberStyles.Integer, CultureInfo.CurrentCulture);

    /// <summary>A share written as a decimal ("0.25") in whole percent, halves rounded to even.</summary>
    public static int ParsePartToPercent(string? str) =>
        string.IsNullOrEmpty(str)
            ? 0
            : (int)Math.Round(decimal.Parse(str, NumberStyles.Number, CultureInfo.CurrentCulture) * 100m, MidpointRounding.ToEven);

    public static int ParseInt(string? str) =>
        string.IsNullOrEmpty(str) ? 0 : int.Parse(str, NumberStyles.Integer, CultureInfo.CurrentCulture);

    public static bool ParseBool(string? str) => str != null && str.Equals("true", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Empty pieces become 0, so "1,,3" gives [1, 0, 3] and an empty string gives one element, [0].
    /// </summary>
    public static int[] ParseIntArray(string str)
    {
        string[] pieces = str.Split(',');
        var result = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++) result[i] = ParseInt(pieces[i]);
        return result;
    }

    /// <summary>"standalone windows" → "StandaloneWindows".</summary>
    public static string? TextToCamelCase(string? str)
    {
        if (str == null) return null;
        string[] pieces = str.Split(' ');
        for (int i = 0; i < pieces.Length; i++) pieces[i] = UpperFirstLetter(pieces[i])!;
        return string.Concat(pieces);
    }

    public static string? UpperFirstLetter(string? str)
    {
        if (str == null) return null;
        // Also keeps an empty string away from str[0] below.
        if (str.Length < 2) return str.ToUpper(CultureInfo.CurrentCulture);
        return char.ToUpper(str[0], CultureInfo.CurrentCulture) + str[1..];
    }

    /// <summary>"HTTPServerName" → "HTTP Server Name".</summary>
    public static string CamelCaseToReadableText(string name) => WordBoundary().Replace(name, "$1 ");

    public static string CamelCaseToUnderscored(string name) => WordBoundary().Replace(name, "$1_");

    /// <summary>Word-wise capitalised, then matched against the member names ignoring case; no match gives value 0.</summary>
    public static TEnum ParseEnum<TEnum>(string? str) where TEnum : struct, Enum
    {
        string? camel = TextToCamelCase(str);
        if (camel == null) return default;
        string[] names = EnumTable<TEnum>.names;
        for (int i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], camel, StringComparison.OrdinalIgnoreCase)) return EnumTable<TEnum>.values[i];
        }
        return default;
    }

    /// <summary>All members, ordered by value.</summary>
    public static TEnum[] EnumValues<TEnum>() where TEnum : struct, Enum => (TEnum[])EnumTable<TEnum>.values.Clone();

    /// <summary>
    /// Built once per enum type. Entry i of both arrays must describe the same member, so
    /// EnumValues hands out a clone.
    /// </summary>
    static class EnumTable<TEnum> where TEnum : struct, Enum
    {
        /// <summary>
        /// Must stay above names, whose initialiser reads it: static fields initialise in textual
        /// order.
        /// </summary>
        public static readonly TEnum[] values = Enum.GetValues<TEnum>();
        public static readonly string[] names = Array.ConvertAll(values, v => v.ToString());
    }
}
