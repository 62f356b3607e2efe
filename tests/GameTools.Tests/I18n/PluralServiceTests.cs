/*
 * Checks plural word choice, from the formula text up to the finished sentence. Tests that need
 * their own formulas load them through Rules into the shared PluralService.Instance, then call
 * ParseString, which puts the rounded number and its word where the placeholder stood. The grammar
 * and range tests build WordRules directly, without the service. Init ignores new formulas while
 * the language stays the same, so a second Rules call in a test takes effect only with another
 * language.
 */
using GameTools.I18n;

namespace GameTools.Tests.I18n;

public sealed class PluralServiceTests : I18nTest
{
    /// <summary>
    /// A part fits when the displayed number ends as its selector says but not as the one after the
    /// bar says. 21 ends in 1 and not in 11, so it takes the first word; 112 ends in 2 but also in
    /// 12, so it falls to other.
    /// </summary>
    const string Apples = "_1|_11{ apple}_[2-4]|_[12-14]{ apples}other{ apples}";

    static void Rules(string language, params (string key, string formula)[] rules)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        foreach (var (key, formula) in rules) pairs.Add(new(key, formula));
        PluralService.Instance.Init(language, pairs);
    }

    [Theory]
    [InlineData("ru", 0, "0 кубиков")]
    [InlineData("ru", 1, "1 кубик")]
    [InlineData("ru", 2, "2 кубика")]
    [InlineData("ru", 5, "5 кубиков")]
    [InlineData("ru", 11, "11 кубиков")]
    [InlineData("ru", 12, "12 кубиков")]
    [InlineData("ru", 21, "21 кубик")]
    [InlineData("ru", 22, "22 кубика")]
    [InlineData("ru", 25, "25 кубиков")]
    [InlineData("ru", 111, "111 кубиков")]
    [InlineData("en", 0, "0 cubes")]
    [InlineData("en", 1, "1 cube")]
    [InlineData("en", 2, "2 cubes")]
    [InlineData("en", 5, "5 cubes")]
    [InlineData("en", 11, "11 cubes")]
    [InlineData("en", 12, "12 cubes")]
    [InlineData("en", 21, "21 cubes")]
    [InlineData("en", 22, "22 cubes")]
    [InlineData("en", 25, "25 cubes")]
    [InlineData("en", 111, "111 cubes")]
    public void Shipped_tables_give_the_forms_of_the_language(string locale, int count, string expected)
    {
        // Setting the locale is enough to bring in the shipped rules. Russian goes by the last
        // digits: 21 goes with 1, but 11 and 111 go with 5.
        I18nService.Instance.Locale = locale;
        Assert.Equal(expected, PluralService.ParseString("{cubes}", count));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(21, "21 apple")]
    [InlineData(1, "1 apple")]
    [InlineData(11, "11 apples")]
    [InlineData(3, "3 apples")]
    [InlineData(112, "112 apples")]
    [InlineData(0, "0 apples")]
    [InlineData(-21, "-21 apple")]
    public void Endings_with_exclusions(double value, string expected)
    {
        Rules("en", ("{apples}", Apples));
        Assert.Equal(expected, PluralService.ParseString("{apples}", value));
    }

    [Theory]
    [InlineData(0, "0 none")]
    [InlineData(0.5, "0.5 some")]
    [InlineData(10, "10 some")]
    [InlineData(1.04, "1 some")]
    [InlineData(0.001, "0 none")]
    public void Equality_matches_the_whole_display_text_or_its_fraction_digits(double value, string expected)
    {
        // 10 only ends in 0, which = does not accept. 1.04 is displayed as 1, with no fraction
        // digit 0 left to match, while 0.001 is displayed as 0 and matches.
        Rules("en", ("{n}", "=0{ none}other{ some}"));
        Assert.Equal(expected, PluralService.ParseString("{n}", value));
    }

    /// <summary>
    /// Fewer decimals are kept as the number grows: two below 1, one from 1, none from 10. Ties go
    /// to the even digit, so 12.5 gives 12 and 13.5 gives 14. Trailing zeros are dropped: 9.96
    /// becomes 10.0 and shows as 10.
    /// </summary>
    [Theory]
    [InlineData(2.25, "2.2")]
    [InlineData(0.125, "0.12")]
    [InlineData(12.5, "12")]
    [InlineData(13.5, "14")]
    [InlineData(-3, "-3")]
    [InlineData(0.5, "0.5")]
    [InlineData(9.96, "10")]
    [InlineData(1234567, "1234567")]
    public void Display_text_of_a_number(double value, string expected) => Assert.Equal(expected, PluralService.Round(value));

    [Fact]
    public void The_same_placeholder_twice_takes_the_values_in_turn()
    {
        Rules("en", ("{apples}", Apples));
        Assert.Equal("1 apple and 2 apples", PluralService.ParseString("{apples} and {apples}", 1, 2));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wrong_value_count_fills_what_it_can_and_is_always_logged(bool tolerate)
    {
        settings.tolerateLocalizationErrors = tolerate;
        Rules("en", ("{apples}", Apples));
        // {pears} gets no value and stays as written; in the next call the spare 4 is dropped. The
        // log quotes the finished text, not the template, and the setting changes neither result.
        Assert.Equal("5 apples and {pears}", PluralService.ParseString("{apples} and {pears}", 5));
        Assert.Equal("3 apples", PluralService.ParseString("{apples}", 3, 4));
        Assert.Equal(
            ["Localization Error: 5 apples and {pears} needs 2 params, but 1 given", "Localization Error: 3 apples needs 1 params, but 2 given"],
            log.Errors);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_formula_where_nothing_fits_leaves_the_number_alone(bool tolerate, int errors)
    {
        settings.tolerateLocalizationErrors = tolerate;
        Rules("en", ("{n}", "=1{ one}"), ("{m}", "no parts at all"));
        // No part accepts 7, so the number stands without a word and the setting decides whether
        // that is logged. A formula without parts gives an empty word, whereas a missing key gives
        // null.
        Assert.Equal("7", PluralService.ParseString("{n}", 7));
        Assert.Equal(errors, log.Errors.Count(e => e == "Error formula for {n}"));
        Assert.Equal("", PluralService.Instance.GetWordFromKey("{m}", 1));
    }

    [Theory]
    [InlineData("ru", 2.5, "2,5 кубика")]
    [InlineData("ru", 0.25, "0,25 кубика")]
    [InlineData("en", 2.5, "2.5 cubes")]
    public void A_fraction_is_shown_with_the_decimal_separator_of_the_language(string language, double value, string expected)
    {
        // The ending is read from the displayed text, fraction included: 2,5 and 0,25 both end in
        // 5 and take the _5 word.
        Rules(language, ("{n}", language == "ru" ? "_5{ кубика}other{ кубиков}" : "other{ cubes}"));
        Assert.Equal(expected, PluralService.ParseString("{n}", value));
    }

    [Fact]
    public void A_placeholder_without_rules_keeps_just_the_number()
    {
        Rules("en");
        Assert.Null(PluralService.Instance.GetWordFromKey("{n}", 1));
        Assert.Equal("Got 4", PluralService.ParseString("Got {n}", 4));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Init_with_the_same_language_keeps_the_parsed_rules()
    {
        Rules("en", ("{n}", "other{ old}"));
        Rules("en", ("{n}", "other{ new}"));
        Assert.Equal(" old", PluralService.Instance.GetWordFromKey("{n}", 1));
        Rules("ru", ("{n}", "other{ new}"));
        Assert.Equal("ru", PluralService.Instance.Language);
        Assert.Equal(" new", PluralService.Instance.GetWordFromKey("{n}", 1));
    }

    /// <summary>
    /// Two fitting other parts join their words, but other is left out once a selector fits, even
    /// one with an empty word. The reversed range 9-3 after the bar lists nothing and so excludes
    /// nothing: 11 keeps the word for ending in 1. A two-digit selector needs both digits, so 15
    /// fits 10-19 and 5 does not.
    /// </summary>
    [Theory]
    [InlineData("other{ a}!other{ b}", 1, " b")]
    [InlineData("other{ a}other{ b}", 1, " a b")]
    [InlineData("other{ a{x}b}", 1, " a{xb")]
    [InlineData("junk =1{ one} more junk other{ many}", 1, " one")]
    [InlineData("=1{}other{ many}", 1, "")]
    [InlineData("_1|_[9-3]{ one}other{ many}", 11, " one")]
    [InlineData("=1{ one!}other{ many}", 1, " many")]
    [InlineData("_[10-19]{ teen}other{ many}", 15, " teen")]
    [InlineData("_[10-19]{ teen}other{ many}", 5, " many")]
    public void Formula_grammar(string formula, double value, string word)
    {
        var rules = new WordRules(formula);
        Assert.Equal(word, rules.GetWord("{n}", value));
    }

    [Fact]
    public void An_ending_selector_listing_no_number_fails_when_tested()
    {
        // A reversed range is accepted by the constructor and fails only when a number is tested
        // against it; the huge ranges below are refused at construction.
        var rules = new WordRules("_[5-2]{ never}other{ many}");
        Assert.Throws<InvalidOperationException>(() => rules.GetWord("{n}", 1));
    }

    [Theory]
    [InlineData("_[0-999999999]{ x}")]
    [InlineData("_[9223372036854775800-9223372036854775807]{ x}")]
    [InlineData("_[1-99999999999999999999]{ x}")]
    public void A_huge_or_overflowing_range_is_a_format_error(string formula)
    {
        Assert.Throws<FormatException>(() => new WordRules(formula));
    }

    /// <summary>
    /// This range holds only ten numbers, so large bounds alone must not count as a huge range.
    /// </summary>
    [Fact]
    public void A_range_up_to_the_largest_bound_ends() =>
        Assert.NotNull(new WordRules("=[999999999999999990-999999999999999999]{ top}other{ rest}"));

    [Fact]
    public void An_open_placeholder_over_a_long_run_of_letters_is_matched_in_linear_time()
    {
        // Quadratic backtracking took about 40 s on this text; linear matching takes milliseconds.
        string text = "{" + new string('a', 200_000);
        Assert.Empty(PluralService.Key.Matches(text));
        Assert.Single(PluralService.Key.Matches("{a" + new string('b', 200_000) + "}"));
    }
}
