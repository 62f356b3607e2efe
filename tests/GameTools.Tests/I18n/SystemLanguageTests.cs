using GameTools.I18n;

namespace GameTools.Tests.I18n;

/// <summary>The first start's language from the locale variables, read as the C library reads them for messages.</summary>
public sealed class SystemLanguageTests
{
    [Theory]
    // LC_ALL, LC_MESSAGES, LANG → language
    [InlineData(null, null, "ru_RU.UTF-8", "ru")]
    [InlineData(null, null, "en_US.UTF-8", "en")]
    [InlineData(null, null, "de_DE.UTF-8", "en")]
    [InlineData(null, null, null, "en")]
    [InlineData("", "", "", "en")]
    [InlineData("en_GB.UTF-8", "ru_RU.UTF-8", "ru_RU.UTF-8", "en")]
    [InlineData("ru_RU.UTF-8", "en_US.UTF-8", "en_US.UTF-8", "ru")]
    [InlineData(null, "ru_RU.UTF-8", "en_US.UTF-8", "ru")]
    [InlineData("", "en_US", "ru_RU", "en")]
    // "C" and "POSIX", with a character set or not, name no language: the next variable is read.
    [InlineData("C", null, "ru_RU.UTF-8", "ru")]
    [InlineData("C.UTF-8", "POSIX", "ru_RU.UTF-8", "ru")]
    [InlineData("POSIX", "C.utf8", null, "en")]
    // Other spellings of Russian.
    [InlineData(null, null, "ru", "ru")]
    [InlineData(null, null, "RU_ru.KOI8-R", "ru")]
    [InlineData(null, null, "ru_UA@euro", "ru")]
    [InlineData(null, null, " ru_RU.UTF-8 ", "ru")]
    [InlineData(null, null, "rus", "en")]
    [InlineData(null, null, "be_BY.UTF-8", "en")]
    public void The_first_variable_that_names_a_language_decides(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguage.FromEnvironment(name => env[name]));
    }

    [Theory]
    [InlineData("ru-RU", "ru")]
    [InlineData("ru", "ru")]
    [InlineData("en-US", "en")]
    [InlineData("uk-UA", "en")]
    [InlineData("", "en")]
    public void A_culture_name_gives_its_language(string culture, string expected) =>
        Assert.Equal(expected, SystemLanguage.FromCode(culture));
}
