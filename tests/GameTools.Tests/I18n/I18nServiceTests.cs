/*
 * Checks table loading, lookup, locale switching and failure handling in I18nService against small
 * csv tables. The base class resets the settings and unloads the service before a test, so tables
 * and settings have to be written before the first use of I18nService.Instance, which loads the
 * starting locale. The static Get looks a key up through that instance and can add markup and
 * plural words; GetText gives the stored text. PluralService.Instance is shared state that has to
 * change together with the table, so some tests question it too. The last theory writes no table
 * and therefore reads the shipped ones.
 */
using GameTools.I18n;

namespace GameTools.Tests.I18n;

public sealed class I18nServiceTests : I18nTest
{
    /// <summary>
    /// Each row covers one parsing case: a third column that is ignored, a line break written as
    /// backslash and n, a quoted plural formula, a text holding a placeholder, a row with a key
    /// alone, a key differing from another by case, and an empty row.
    /// </summary>
    const string Russian = "key,text,note\n" +
        "hello,Привет,greeting\n" +
        "two_lines,first\\nsecond\n" +
        "{apples},\"_1|_11{ яблоко}_[2-4]|_[12-14]{ яблока}other{ яблок}\"\n" +
        "basket,В корзине {apples}\n" +
        "lonely\n" +
        "Hello,upper\n" +
        "\n";

    const string English = "key,text\nhello,Hello\n{apples},=1{ apple}other{ apples}\nbasket,{apples} in the basket\n";

    int raised;

    /// <summary>
    /// Reading Instance here already loads the starting locale, so the tables have to be written
    /// first. That load happens before the handler is attached and is not counted.
    /// </summary>
    void CountChanges() => I18nService.Instance.OnLocaleChanged += () => raised++;

    [Fact]
    public void Rows_become_entries_and_placeholder_keys_also_rules()
    {
        WriteTable("ru", Russian);
        I18nService service = I18nService.Instance;
        Assert.Equal("ru", service.Locale);
        Assert.Equal("Привет", service.GetText("hello"));
        Assert.Equal("upper", service.GetText("Hello"));
        // The header row is not skipped: it becomes an ordinary entry with the key "key".
        Assert.Equal("text", service.GetText("key"));
        Assert.Equal("first\nsecond", service.GetText("two_lines"));
        Assert.Equal("_1|_11{ яблоко}_[2-4]|_[12-14]{ яблока}other{ яблок}", service.GetText("{apples}"));
        // 22 ends in 2, which _[2-4] accepts, and not in 12 to 14, which the part after the bar
        // excludes, so the second form is chosen.
        Assert.Equal(" яблока", PluralService.Instance.GetWordFromKey("{apples}", 22));
        Assert.Equal("lonely", service.GetText("lonely"));
        // An empty key gives null, unlike an unknown key, which comes back as itself.
        Assert.Null(service.GetText(""));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Get_marks_up_then_fills_placeholders()
    {
        WriteTable("ru", Russian);
        // Markup has to run before the values go in: it wraps {apples} in the colour tag, and the
        // number with its word then replaces the placeholder inside. Once filled, the text would
        // have no placeholder left to colour.
        Assert.Equal("В корзине <color=#ffffff>21 яблоко</color>", I18nService.Get("basket", 21));
        Assert.Equal("В корзине 3 яблока", I18nService.Get("basket", false, 3));
        // Without values or a markup flag the stored text is returned with its placeholder, and no
        // parameter count error is logged.
        Assert.Equal("В корзине {apples}", I18nService.Get("basket"));
        Assert.Equal("Привет", I18nService.Get("hello", true));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Get_shows_an_empty_result_as_the_key_in_red(string? key)
    {
        WriteTable("ru", Russian);
        Assert.Equal("<color=red>" + key + "</color>", I18nService.Get(key, true));
        // The key is empty, hence the two spaces in the message. The check comes before the plain
        // Get below, so it covers the marked-up call alone.
        Assert.Equal(["localization key  not found"], log.Infos);
        Assert.Null(I18nService.Get(key));
    }

    /// <summary>
    /// Tolerance decides just whether the error is logged; the returned text is the key in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(true, new string[0])]
    [InlineData(false, new[] { "no localization for key nothing" })]
    public void A_missing_key_gives_the_key_and_is_logged_when_not_tolerated(bool tolerate, string[] errors)
    {
        WriteTable("ru", Russian);
        settings.tolerateLocalizationErrors = tolerate;
        Assert.Equal("nothing", I18nService.Get("nothing", true));
        Assert.Equal(errors, log.Errors);
    }

    /// <summary>
    /// A null setting falls back to ru. For de no table is written: Locale is then null and lookups
    /// give the key back.
    /// </summary>
    [Theory]
    [InlineData("{\"currentLocale\": null}", "ru", "Привет")]
    [InlineData("{\"currentLocale\": \"en\"}", "en", "Hello")]
    [InlineData("{\"currentLocale\": \"de\"}", null, "hello")]
    public void The_first_locale_comes_from_the_settings(string json, string? locale, string hello)
    {
        WriteTable("ru", Russian);
        WriteTable("en", English);
        // Has to precede the first use of Instance, because the starting locale is taken from the
        // settings when the service is created.
        WriteSettings(json);
        Assert.Equal(locale, I18nService.Instance.Locale);
        Assert.Equal(hello, I18nService.Get("hello"));
    }

    [Fact]
    public void Switching_loads_the_table_then_notifies_in_subscription_order()
    {
        WriteTable("ru", Russian);
        WriteTable("en", English);
        I18nService service = I18nService.Instance;
        var heard = new List<string>();
        // The handler reads the locale and a text inside the callback, which proves that the new
        // table is in place before anyone is notified. A notification sent earlier would record
        // the Russian text here.
        service.OnLocaleChanged += () => heard.Add("first " + service.Locale + " " + service.GetText("hello"));
        service.OnLocaleChanged += () => heard.Add("second " + service.Locale);

        service.Locale = "en";
        // The plural rules have switched as well: 1 matches the English =1 part.
        Assert.Equal("1 apple in the basket", I18nService.Get("basket", false, 1));
        // These two calls together add one notification, for ru, and neither throws although there
        // is no table for de.
        service.SwitchLocale(null);
        service.SwitchLocale("de");

        Assert.Equal(["first en Hello", "second en", "first ru Привет", "second ru"], heard);
        Assert.Equal("ru", service.Locale);
        Assert.Equal("В корзине 1 яблоко", I18nService.Get("basket", false, 1));
    }

    /// <summary>
    /// Null stands for no file and the empty string for a file without content; both end in the
    /// same exception. The switch must leave locale, texts and listeners as they were.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_or_empty_table_fails_the_switch_and_keeps_the_language(string? english)
    {
        WriteTable("ru", Russian);
        if (english != null) WriteTable("en", english);
        CountChanges();
        var error = Assert.Throws<QuorvexException>(() => I18nService.Instance.SwitchLocale("en"));
        Assert.Equal("Local en not found!", error.Message);
        Assert.Equal("ru", I18nService.Instance.Locale);
        Assert.Equal("Привет", I18nService.Get("hello"));
        Assert.Equal(0, raised);
    }

    [Fact]
    public void Without_the_settings_table_the_service_cannot_be_created_until_there_is_one()
    {
        WriteTable("en", English);
        // The English table is not used as a substitute. The failed creation is not remembered
        // either: the next access to Instance tries again and succeeds once the table exists.
        Assert.Equal("Local ru not found!", Assert.Throws<QuorvexException>(() => I18nService.Instance).Message);
        WriteTable("ru", Russian);
        Assert.Equal("ru", I18nService.Instance.Locale);
    }

    /// <summary>
    /// A repeated plain key is logged before the exception, a repeated placeholder key throws
    /// without a log entry.
    /// </summary>
    [Theory]
    [InlineData("hello,Hello\nhello,Again\n", new[] { "wtf hello" })]
    [InlineData("{apples},other{ a}\n{apples},other{ b}\n", new string[0])]
    public void A_duplicate_key_fails_the_load_and_keeps_the_current_language(string rows, string[] errors)
    {
        WriteTable("ru", Russian);
        // The fresh row stands before the duplicates, so it has been read when the load fails.
        // Getting the bare key back for it below shows that nothing of the half-read table became
        // visible.
        WriteTable("en", "key,text\nfresh,Fresh\n" + rows);
        CountChanges();
        Assert.Throws<ArgumentException>(() => I18nService.Instance.SwitchLocale("en"));
        Assert.Equal(errors, log.Errors);
        Assert.Equal("ru", I18nService.Instance.Locale);
        Assert.Equal("Привет", I18nService.Get("hello"));
        Assert.Equal("fresh", I18nService.Get("fresh"));
        // The Russian rules survive too: 5 matches neither ending selector and takes the other
        // form.
        Assert.Equal(" яблок", PluralService.Instance.GetWordFromKey("{apples}", 5));
        Assert.Equal(0, raised);
    }

    /// <summary>
    /// The input a\\nb has two backslashes: the second joins the n to become a line break and the
    /// first stays, so a backslash does not escape another one. The way back is checked for inputs
    /// without a double backslash.
    /// </summary>
    [Theory]
    [InlineData("a\\nb", "a\nb")]
    [InlineData("\\n\\n", "\n\n")]
    [InlineData("a\\\\nb", "a\\\nb")]
    [InlineData("plain", "plain")]
    public void Screening_of_line_breaks(string screened, string unscreened)
    {
        Assert.Equal(unscreened, I18nService.UnScreen(screened));
        if (!screened.Contains("\\\\")) Assert.Equal(screened, I18nService.Screen(unscreened));
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    public void Shipped_tables_hold_the_game_texts(string locale)
    {
        I18nService.Instance.Locale = locale;
        // Tolerance is switched off so that a key missing from a shipped table would show up in
        // the error log.
        settings.tolerateLocalizationErrors = false;
        string[] keys =
        [
            "menu_midnight_city", "menu_ember_dunes", "menu_glacier", "hud_score_add", "hud_streak", "finish_perfect",
            "finish_stars_0", "finish_stars_1", "finish_stars_2", "finish_stars_3", "finish_stars_other",
            "finish_collected", "finish_perfect_share",
        ];
        // A missing key is returned as itself, so a result different from the key means that the
        // table has a text for it.
        foreach (string key in keys) Assert.NotEqual(key, I18nService.Get(key));
        Assert.Empty(log.Errors);
        Assert.Equal(locale == "en" ? "Midnight city" : "Ночной город", I18nService.Get("menu_midnight_city"));
        Assert.Equal(locale == "en" ? " Collected" : " собрано", I18nService.Get("finish_collected"));
        Assert.Equal(locale == "en" ? "5 cubes of 12" : "5 кубиков из 12", I18nService.Get("finish_cubes", false, 5, 12));
        Assert.Equal(locale == "en" ? "3 stars earned" : "Получено: 3 звезды", I18nService.Get("finish_stars", false, 3));
    }
}
