/*
 * Checks the game's languages from the text files up to the labels on screen. Two tests read files
 * under the data path themselves: one gathers the keys of LocalizeLabel components, the other
 * scans the Russian table. The rest mostly boot the headless game through LocalisedGame, change
 * the language by button, by method or by stored setting, and compare labels with Expected. Boot
 * must run before a test uses menu or runner, and a language meant for the first start must be
 * stored before it.
 */
using System.Text.Json;
using GameTools;
using GameTools.I18n;
using Glowlane.Engine.UI;

/// <summary>One language at a time: the tables hold every key, a switch relabels every screen, the choice is kept.</summary>
public sealed class LanguageTests : LocalisedGame
{
    /// <summary>What each screen shows in each language.</summary>
    static readonly Dictionary<string, Shown> Expected = new()
    {
        ["ru"] = new("Ледник", "EN", "уровень 1 · рекорд 1\u00A0200 · 1/3", "Серия x3", "+30", "Нажимай под кубиками", "Ультра!",
            "90,4 % собрано", "Получено: 2 звезды", "Хорошо"),
        ["en"] = new("Glacier", "RU", "level 1 · best 1,200 · 1/3", "Streak x3", "+30", "Click under the cubes", "Ultimate!",
            "90.4 % Collected", "2 stars earned", "Good Job"),
    };

    /// <summary>
    /// All values are strings, so a swapped pair in the table above still compiles. The Russian
    /// best line groups 1 200 with a no-break space; an ordinary space there would not match.
    /// </summary>
    readonly record struct Shown(string glacier, string languageButton, string best, string streak, string scoreAdd,
        string hint, string ultimate, string share, string stars, string verdict);

    /// <summary>
    /// One theory case per supported language. A language added there also needs an entry in
    /// Expected, or the lookups by locale throw.
    /// </summary>
    public static IEnumerable<object[]> Locales => I18nService.SupportedLanguages.Select(l => new object[] { l });

    /// <summary>The <c>LocalizeLabel</c> keys of every UI template and every scene.</summary>
    static IEnumerable<string> TemplateKeys()
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        string[] files = [.. Directory.GetFiles(Path.Combine(Application.dataPath, "Resources", "UI"), "*.json"),
            .. Directory.GetFiles(Path.Combine(Application.dataPath, "Scenes"), "*.scene.json")];
        foreach (string file in files)
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file), options);
            foreach (string key in LabelKeys(doc.RootElement)) yield return key;
        }
    }

    /// <summary>
    /// Walks the JSON depth first and yields the _key of each object whose type is LocalizeLabel.
    /// The properties of such an object are walked too, so nested labels are found; strings,
    /// numbers and other leaves yield nothing.
    /// </summary>
    static IEnumerable<string> LabelKeys(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement item in e.EnumerateArray())
                foreach (string key in LabelKeys(item)) yield return key;
        }
        if (e.ValueKind != JsonValueKind.Object) yield break;
        // The kind is checked first because GetString throws on a number or an object. A label
        // without fields or _key throws, which fails the test.
        if (e.TryGetProperty("type", out JsonElement type) && type.ValueKind == JsonValueKind.String && type.GetString() == "LocalizeLabel")
            yield return e.GetProperty("fields").GetProperty("_key").GetString()!;
        foreach (JsonProperty p in e.EnumerateObject())
            foreach (string key in LabelKeys(p.Value)) yield return key;
    }

    [Fact]
    public void EveryKeyOfTheCodeAndTheTemplatesHasATextInBothTables()
    {
        List<string> templateKeys = TemplateKeys().ToList();
        // Known keys prove that the scan found labels: an empty list would let the check below
        // pass without testing a single template.
        Assert.Contains("menu_language", templateKeys);
        Assert.Contains("hud_hint_collect", templateKeys);
        Assert.Contains("demo_subtitle", templateKeys);
        Boot();
        foreach (string locale in I18nService.SupportedLanguages)
        {
            Languages.Show(locale);
            // A text equal to its key counts as missing, as does a blank one. Collecting them lets
            // one failure name every such key of the language.
            List<string> missing = TextKeys.All.Concat(templateKeys)
                .Where(k => string.IsNullOrWhiteSpace(I18nService.Instance.GetText(k)) || I18nService.Instance.GetText(k) == k)
                .ToList();
            Assert.True(missing.Count == 0, $"{locale} has no text for {string.Join(", ", missing)}");
        }
    }

    /// <summary>
    /// The Russian table speaks to the player as "ты" throughout (the informal imperative, as "Нажимай" and "Держи"),
    /// never "вы" nor its imperatives ("Коснитесь"), and writes decimals with a comma.
    /// </summary>
    [Fact]
    public void TheRussianTextsUseOneFormOfAddressAndTheDecimalComma()
    {
        string table = File.ReadAllText(Path.Combine(Application.dataPath, "Resources", "ru", "i18n.csv"));
        // Matches whole words only: the lookarounds refuse a letter on either side, so the вы
        // inside "новый" passes. "Коснитесь" is caught as Косн + ите + сь, while "Нажимай" has no
        // such ending.
        var formal = new System.Text.RegularExpressions.Regex(@"(?i)(?<![\p{L}])(вы|вас|вам|вами|ваш\p{L}*|\p{L}+(ите|йте)(сь)?)(?![\p{L}])");
        var decimalPoint = new System.Text.RegularExpressions.Regex(@"\d\.\d");
        var problems = new List<string>();
        foreach (GameTools.Row row in new GameTools.CsvReader(table.Split('\n')))
        {
            if (row.Count < 2) continue;
            string text = row[1];
            if (formal.Match(text) is { Success: true } m) problems.Add($"{row[0]}: \"{m.Value}\" addresses the player as вы");
            if (decimalPoint.IsMatch(text)) problems.Add($"{row[0]}: a decimal point");
        }
        Assert.True(problems.Count == 0, string.Join("; ", problems));
    }

    /// <summary>
    /// The last digit alone does not decide the Russian form: 1 and 21 take звезда, but 11 takes
    /// звезд, like 0 and 5.
    /// </summary>
    [Theory]
    [InlineData("ru", 0, "Получено: 0 звезд")]
    [InlineData("ru", 1, "Получено: 1 звезда")]
    [InlineData("ru", 2, "Получено: 2 звезды")]
    [InlineData("ru", 3, "Получено: 3 звезды")]
    [InlineData("ru", 5, "Получено: 5 звезд")]
    [InlineData("ru", 11, "Получено: 11 звезд")]
    [InlineData("ru", 21, "Получено: 21 звезда")]
    [InlineData("en", 1, "1 star earned")]
    [InlineData("en", 2, "2 stars earned")]
    [InlineData("en", 0, "0 stars earned")]
    public void TheStarsLineTakesThePluralFormOfTheCount(string locale, int stars, string text)
    {
        Boot();
        Languages.Show(locale);
        Assert.Equal(text, FinishScreen.StarsText(stars));
    }

    [Theory]
    [MemberData(nameof(Locales))]
    public void TheLanguageButtonRelabelsTheMenuTheHudAndTheFinishScreenAtOnce(string from)
    {
        GameLanguage.Store(from);
        TestRecords.Keep("Glacier", 1200, 1);
        Boot();
        InGameUI hud = EngineObject.Instantiate(Resources.Load<InGameUI>("UI/InGameUI")!);
        FinishScreen finish = EngineObject.Instantiate(Resources.Load<FinishScreen>("UI/FinishScreen")!);
        hud.StreakIncrease(3);
        hud.ScoreAdded(30, 3, false);
        hud.ShowHint();
        hud.UltimateStarted();
        // 47 of 52 cubes is 90.38 %, expected as 90.4 %. The task is kept rather than awaited,
        // because the screen advances only while the test runs frames.
        Task shown = finish.Show(new LevelResult { scoreCount = 1200, starCount = 2, cubesCollected = 47, cubeMissed = 5, totalCubes = 52 });
        Assert.True(runner.RunUntil(() => finish.finalText!.text.Length > 0, 600), "the finish screen revealed nothing");
        runner.Run(2);
        AssertShows(from, hud, finish);

        string to = GameLanguage.Next(from);
        Click(menu.languageButton!);
        Assert.Equal(to, I18nService.Instance.Locale);
        AssertShows(to, hud, finish);

        // With two languages the second click leads back to the first, so both directions are
        // tested on the same live screens.
        Click(menu.languageButton!);
        AssertShows(from, hud, finish);
        // Still pending, so the labels were compared on an open finish screen that the switches
        // did not end.
        Assert.False(shown.IsCompleted);
    }

    /// <summary>
    /// Reads the labels as they stand, without reopening a screen. The button names the language it
    /// leads to, so EN is expected beside Russian texts.
    /// </summary>
    void AssertShows(string locale, InGameUI hud, FinishScreen finish)
    {
        Shown e = Expected[locale];
        List<string> menuTexts = MenuTexts();
        Assert.Contains(e.glacier, menuTexts);
        Assert.Contains(e.languageButton, menuTexts);
        Assert.Equal(e.best, menu.bestLabels[2].text);
        Assert.Equal((e.streak, e.scoreAdd), (hud.streakIncrease!.text, hud.scoreAddBlink!.text));
        var hudTexts = new List<Text>();
        hud.GetComponentsInChildren(hudTexts, true);
        Assert.Contains(e.hint, hudTexts.Select(t => t.text));
        Assert.Equal(e.ultimate, hud.ultimateTitle!.text);
        Assert.Equal((e.share, e.stars, e.verdict), (finish.percentCollected!.text, finish.starsText!.text, finish.finalText!.text));
    }

    [Fact]
    public void TheChosenLanguageIsStoredAndTheNextStartOpensInIt()
    {
        Boot();
        Assert.Equal("ru", I18nService.Instance.Locale);
        Assert.Contains(Expected["ru"].glacier, MenuTexts());

        Assert.True(menu.SwitchLanguage("en"));
        string file = Path.Combine(tempDir, SettingsDB.FileName);
        Assert.Contains("\"currentLocale\": \"en\"", File.ReadAllText(file));

        // Restart unloads the settings and shows the other language before booting, so English
        // here has to come from the file.
        Restart();
        Assert.Equal("en", I18nService.Instance.Locale);
        Assert.Contains(Expected["en"].glacier, MenuTexts());
        Assert.DoesNotContain(Expected["ru"].glacier, MenuTexts());

        // An unknown language changes nothing, in memory or on disk.
        Assert.False(menu.SwitchLanguage("de"));
        Assert.Equal("en", I18nService.Instance.Locale);
        Assert.Contains("\"currentLocale\": \"en\"", File.ReadAllText(file));
    }

    [Theory]
    [MemberData(nameof(Locales))]
    public void ALanguageStoredBeforeTheFirstStartOpensIt(string locale)
    {
        // What the App's --lang does before it boots: nothing is loaded yet.
        Assert.True(GameLanguage.Store(locale));
        // A refused language must leave the earlier choice in place, which the start below
        // confirms.
        Assert.False(GameLanguage.Store("xx"));
        Restart();
        Assert.Equal(locale, I18nService.Instance.Locale);
        Assert.Contains(Expected[locale].glacier, MenuTexts());
        Assert.Contains(Expected[locale].languageButton, MenuTexts());
    }
}
