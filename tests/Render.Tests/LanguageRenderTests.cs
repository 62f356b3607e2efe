/*
 * Checks how --lang is parsed, then plays a shortened level with the bot and reads its finish
 * screen in each language. The level test stores the locale, boots the game, shrinks the shared
 * config after one frame, and runs the engine until the verdict has text. It then takes the input
 * from the bot, draws the screen, and checks the texts, the record row and the golden pixels.
 */
using GameTools;
using GameTools.I18n;
using Glowlane.App;
using Glowlane.Engine;

namespace Glowlane.Render.Tests;

/// <summary>The language option, and the finish screen of a short level drawn in each language.</summary>
public sealed class LanguageRenderTests
{
    [Theory]
    [InlineData(new[] { "--lang", "en" }, "en")]
    [InlineData(new[] { "--lang", "ru", "--autoplay" }, "ru")]
    [InlineData(new[] { "--autoplay" }, null)]
    public void LangNamesTheLanguage(string[] args, string? lang)
    {
        // Without the option lang stays null, which is distinct from naming either language.
        Assert.Equal(lang, AppOptions.Parse(args).lang);
    }

    /// <summary>
    /// The match is case-sensitive, so "EN" is refused although "en" is accepted. An option that
    /// follows --lang is not taken as its value: "--lang --autoplay" fails just like a bare
    /// "--lang".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--lang", "de" }, "--lang expects one of ru, en, got \"de\"")]
    [InlineData(new[] { "--lang", "EN" }, "--lang expects one of ru, en, got \"EN\"")]
    [InlineData(new[] { "--lang" }, "--lang expects a value")]
    [InlineData(new[] { "--lang", "--autoplay" }, "--lang expects a value")]
    public void LangRefusesWhatHasNoTable(string[] args, string message)
    {
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => AppOptions.Parse(args)).Message);
    }

    [WindowTheory]
    [InlineData("en", "Perfect!!!", "3 stars earned")]
    [InlineData("ru", "Идеально!!!", "Получено: 3 звезды")]
    public void TheFinishScreenOfAShortLevelReadsInOneLanguage(string locale, string verdict, string stars)
    {
        using var runtime = new IsolatedRuntime("glowlane-render-language-");
        SettingsDB.Unload();
        // Starts from empty records, because the test expects a single active row in the table,
        // the one this run adds.
        Records.Unload();
        try
        {
            GameLanguage.Store(locale);
            RenderWindow.Fresh();
            // A fixed seed for the shared generator makes the level come out the same on each run.
            Glowlane.Engine.Reactive.SeededRandom.ReseedShared(3);
            var bot = new AutoplayBot(0f, 1, "City");
            Input.inputSource = bot;
            GameBoot.Start(null);
            EngineLoop.RunFrame(1f / 60f);
            GameController.config.sectionCount = 2;
            // The limits are kept low so that the bot's short run passes the last one, 30, and
            // earns the three stars that both expected texts name.
            GameController.config.scoreLimits = [10, 20, 30];
            MainMenu menu = EngineObject.FindObjectOfType<MainMenu>()!;
            // The bot would close the screen: it watches from the moment the verdict shows.
            Assert.True(EngineLoop.RunUntil(() => menu.gc is { playing: false, levelConfig: not null }
                && menu.gc.levelConfig.FinishScreen!.finalText!.text.Length > 0, 20000, 1f / 60f), "no finish screen");
            Input.inputSource = new ScriptedInput();
            FinishScreen screen = menu.gc!.levelConfig!.FinishScreen!;
            Frame f = RenderWindow.Shoot("finish-" + locale, frames: 60);

            Assert.Equal((verdict, stars), (screen.finalText!.text, screen.starsText!.text));
            // The level's top 10 under the verdict, this run marked.
            RecordRow row = Assert.Single(screen.records!.rows, r => r.gameObject.activeSelf);
            Assert.True(row.marked);
            // Three golden stars in the upper band.
            int gold = 0;
            // Rows count from the bottom, so this band of 100 rows starts 150 above the middle of
            // the screen.
            for (int y = f.height / 2 + 150; y < f.height / 2 + 250; y++)
                for (int x = 0; x < f.width; x++)
                {
                    Color32 c = f.At(x, y);
                    // Strong red and green with weak blue is gold; the limit on blue keeps white
                    // text out of the count.
                    if (c.r > 200 && c.g > 150 && c.b < 120) gold++;
                }
            Assert.True(gold > 3000, $"only {gold} golden pixels where the stars stand");
        }
        finally
        {
            // The short level was set on the shared tuning record: later tests must load it afresh.
            GameController.config = null!;
            SettingsDB.Unload();
            Records.Unload();
            I18nService.Instance.SwitchLocale("ru");
        }
    }
}
