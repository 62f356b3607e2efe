using System.Globalization;

namespace GameTools.I18n;

/// <summary>
/// The language the person at the machine reads, for a first start: on Windows the user's display language, elsewhere
/// the locale variables in the order the C library reads them for messages (LC_ALL, then LC_MESSAGES, then LANG).
/// Russian for a Russian locale, English for any other and when none is set.
/// </summary>
public static class SystemLanguage
{
    /// <summary>The variables read, first set first.</summary>
    public static readonly IReadOnlyList<string> Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    public const string Russian = "ru", English = "en";

    /// <summary>
    /// When set, <see cref="Detect"/> gives this language instead of the machine's: for test runs, whose results must
    /// not depend on the locale of the machine they run on.
    /// </summary>
    public static string? fixedLanguage { get; set; }

    /// <summary>The language of this machine's user.</summary>
    public static string Detect() => fixedLanguage ?? (OperatingSystem.IsWindows()
        ? FromCode(CultureInfo.CurrentUICulture.Name)
        : FromEnvironment(Environment.GetEnvironmentVariable));

    /// <summary>
    /// The language named by the first locale variable that names one; an empty value, "C" and "POSIX" (with or
    /// without a character set, as in "C.UTF-8") name none and the next variable is read.
    /// </summary>
    public static string FromEnvironment(Func<string, string?> variable)
    {
        foreach (string name in Variables)
        {
            ReadOnlySpan<char> language = LanguagePart(variable(name));
            if (language.IsEmpty || language.SequenceEqual("C") || language.SequenceEqual("POSIX")) continue;
            return FromCode(language);
        }
        return English;
    }

    /// <summary>"ru" for a locale or culture name whose language is Russian ("ru", "ru_RU.UTF-8", "ru-RU"), else "en".</summary>
    public static string FromCode(ReadOnlySpan<char> code) =>
        LanguagePart(code).Equals(Russian, StringComparison.OrdinalIgnoreCase) ? Russian : English;

    // "ru_RU.UTF-8@euro" and "ru-RU" both start with the language.
    static ReadOnlySpan<char> LanguagePart(ReadOnlySpan<char> code)
    {
        code = code.Trim();
        int end = code.IndexOfAny("_-.@");
        return end < 0 ? code : code[..end];
    }
}
