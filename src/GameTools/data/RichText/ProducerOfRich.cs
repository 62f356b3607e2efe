using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using GameTools.I18n;
using Glowlane.Engine;

namespace GameTools;

/// <summary>
/// Decorates localised texts with rich-text tags: type markers ("$Sword") become their localised name in a
/// colour tag, icon keys in braces ("{fire}") get their colour and, when known, their sprite. A "+" just
/// before and a "%" just after a marker belong to it.
/// </summary>
public static class ProducerOfRich
{
    public const string GDTypePattern = "\\$[A-Za-z0-9]+";
    public const string defaultFormatPlaceholder = "<color=#{0}>{1}</color>";
    public const string placeholder = "<color=#{0}>{1}</color>{2}";

    static readonly Regex TypeMarker = new(GDTypePattern, RegexOptions.CultureInvariant);

    public static string HpKey => "hp";
    public static string ImmuneShieldKey => "shield";
    public static string FrostKey => "ice";
    public static string ThunderKey => "electr";
    public static string FireKey => "fire";
    public static string HotKey => "hot";
    public static string ColdKey => "cold";
    public static string PhysKey => "phys";
    public static string WeakPointKey => "weakpoint";
    public static string PiercingKey => "piercing";
    public static string FrostBurnKey => "frostburn";

    /// <summary>Icon key → six-digit hexadecimal colour.</summary>
    public static readonly IReadOnlyDictionary<string, string> IconKeyToColor = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [HpKey] = "84ff49",
        [ImmuneShieldKey] = "a5a5a5",
        [FrostKey] = "239eff",
        [FireKey] = "ff2a00",
        [ThunderKey] = "00fff1",
        [HotKey] = "ff2a00",
        [ColdKey] = "239eff",
        [PhysKey] = "ffffff",
        [WeakPointKey] = "ffb500",
        [PiercingKey] = "fdff83",
        [FrostBurnKey] = "ffb500",
    };

    /// <summary>The text with its type markers and icon keys marked up; the empty string for null or empty.</summary>
    public static string MakeRich(string? source)
    {
        if (string.IsNullOrEmpty(source)) return string.Empty;
        string typed = NewCoolPatternReplacer(source, TypeMarker, GetTranslationForType);
        return NewCoolPatternReplacer(typed, PluralService.Key, MakeTextRich);
    }

    /// <summary>Replaces every match of <paramref name="pattern"/> (with a "+" before and a "%" after it) by <paramref name="richFunc"/> of it.</summary>
    public static string NewCoolPatternReplacer(string source, string pattern, Func<string, string> richFunc) =>
        NewCoolPatternReplacer(source, new Regex(pattern, RegexOptions.CultureInvariant), richFunc);

    static string NewCoolPatternReplacer(string source, Regex pattern, Func<string, string> richFunc)
    {
        MatchCollection matches = pattern.Matches(source);
        if (matches.Count == 0) return source;
        var result = new StringBuilder(source.Length + matches.Count * 32);
        int p = 0;
        foreach (Match match in matches)
        {
            string m = match.Value;
            int gap = match.Index - p;
            if (gap > 0 && source[match.Index - 1] == '+')
            {
                m = "+" + m;
                gap--;
            }
            int after = match.Index + match.Length;
            if (after < source.Length && source[after] == '%') m += "%";
            result.Append(source, p, gap).Append(richFunc(m));
            p += gap + m.Length;
        }
        return result.Append(source, p, source.Length - p).ToString();
    }

    /// <summary>The marker in a colour tag: its icon's colour and sprite when the icon is known, else white.</summary>
    public static string MakeTextRich(string key)
    {
        string icon = key.Replace("{", "").Replace("}", "").Replace("+", "").Replace("%", "");
        if (!IconKeyToColor.TryGetValue(icon, out string? color))
            return string.Format(CultureInfo.InvariantCulture, defaultFormatPlaceholder, "ffffff", key);
        return string.Format(CultureInfo.InvariantCulture, placeholder, color, key, GetSpriteForKey(icon));
    }

    /// <summary>The marker in a colour tag, the marker itself replaced by the localised text of marker + "_Name".</summary>
    public static string GetTranslationForType(string key) =>
        MakeTextRich(key).Replace(key, I18nService.Instance.GetText(key + "_Name"));

    public static string GetSpriteForKey(string key) => "<sprite name=" + key + ">";

    /// <summary>The opening colour tag of an icon key; the key must be one of <see cref="IconKeyToColor"/>.</summary>
    public static string GetColorForKey(string key) => "<color=#" + IconKeyToColor[key] + ">";

    /// <summary>
    /// A colour from "rrggbb", "#rrggbb", "0xrrggbb" or "rrggbbaa"; texts of any other length give opaque white.
    /// </summary>
    public static Color ToColor(string hex)
    {
        if (hex.Length is not (6 or 7 or 8)) return Color.white;
        string digits = hex.Replace("0x", "").Replace("#", "");
        if (digits.Length < 6) throw new FormatException("not a colour: " + hex);
        float r = HexByte(digits, 0) / 255f, g = HexByte(digits, 2) / 255f, b = HexByte(digits, 4) / 255f;
        float a = digits.Length == 8 ? HexByte(digits, 6) / 255f : 1f;
        return new Color(r, g, b, a);
    }

    /// <summary>"RRGGBB" in upper-case hexadecimal; alpha is left out.</summary>
    public static string ToRGBHex(Color c) =>
        string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}", ToByte(c.r), ToByte(c.g), ToByte(c.b));

    /// <summary><paramref name="f"/> clamped to 0…1, times 255, truncated.</summary>
    public static byte ToByte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f);

    static int HexByte(string text, int at) => HexDigit(text, text[at]) * 16 + HexDigit(text, text[at + 1]);

    static int HexDigit(string text, char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => throw new FormatException("not a colour: " + text),
    };
}
