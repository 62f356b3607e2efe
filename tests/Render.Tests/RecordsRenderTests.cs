/*
 * Fills the record tables with known runs under a fixed clock, boots the game in the shared
 * window, and checks first the menu's level chips, then the records screen, by its texts, rows and
 * pixels. The clock, records, settings and locale are static state, so the test unloads settings
 * and records before it starts and puts the shared state back in its finally block.
 */
using GameTools;
using GameTools.I18n;
using Glowlane.Engine;

namespace Glowlane.Render.Tests;

/// <summary>The level choice in the menu and the records screen, drawn in the real window in each language.</summary>
public sealed class RecordsRenderTests
{
    static LevelResult Run(int score, int stars, int collected, int streak, int multiplier) =>
        new() { scoreCount = score, starCount = stars, cubesCollected = collected, totalCubes = 2000, bestStreak = streak, highestMultiplier = multiplier };

    /// <summary>City: levels 1 and 2 with stars, level 3 open, the rest locked; a full table on City level 1.</summary>
    static void KeepRuns()
    {
        // The runs are dated 2 January; the clock then moves to 3 January, so the date shown on a
        // row differs from today's date.
        Records.clock = static () => new DateTime(2027, 1, 2, 18, 0, 0, DateTimeKind.Utc);
        // Eleven runs for a table of ten: scores fall from 9040 to 2540 in steps of 650, and
        // integer division steps the stars down from 3 to 1.
        for (int i = 0; i < 11; i++) Records.Keep(new RecordKey("City", 1), Run(9040 - 650 * i, 3 - i / 4, 2000 - 90 * i, 400 - 30 * i, 5 - i / 3));
        Records.Keep(new RecordKey("City", 2), Run(7000, 1, 1700, 150, 4));
        Records.Keep(new RecordKey("Dunes", 1), Run(4000, 1, 1200, 90, 3));
        Records.clock = static () => new DateTime(2027, 1, 3, 9, 30, 0, DateTimeKind.Utc);
    }

    [WindowTheory]
    [InlineData("en", "Midnight city", "level 1", "Top 10 on this device")]
    [InlineData("ru", "Ночной город", "уровень 1", "Топ 10 на этом устройстве")]
    public void TheLevelChoiceAndTheRecordsScreen(string locale, string scene, string level, string heading)
    {
        using var runtime = new IsolatedRuntime("glowlane-render-records-");
        SettingsDB.Unload();
        Records.Unload();
        try
        {
            GameLanguage.Store(locale);
            RenderWindow.Fresh();
            GameBoot.Start(null);
            EngineLoop.RunFrame(1f / 60f);
            KeepRuns();
            MainMenu menu = EngineObject.FindObjectOfType<MainMenu>()!;
            // The run of 5140 points (the sixth of City level 1) is the one just played.
            menu.lastKept = (new RecordKey("City", 1), Records.Top(new RecordKey("City", 1))[6].run);
            menu.ShowBestScores();
            RenderWindow.Shoot("menu-levels-" + locale, frames: 20);

            IReadOnlyList<LevelChip> city = menu.ChipsOf(menu.LevelRowFor("City")!);
            Assert.Equal(8, city.Count);
            // Level 3 is open though it has no run of its own, hence its zero stars below.
            Assert.Equal([true, true, true, false, false, false, false, false], city.Select(c => c.open));
            Assert.Equal([3, 1, 0, 0, 0, 0, 0, 0], city.Select(c => c.bestStars));
            // Single also fails when no chip, or more than one, is the default.
            Assert.Equal(2, city.Single(c => c.isDefault).level);

            RecordsScreen screen = menu.OpenRecords()!;
            Frame f = RenderWindow.Shoot("records-" + locale, frames: 10);
            var texts = new List<Glowlane.Engine.UI.Text>();
            screen.GetComponentsInChildren(texts, false);
            Assert.Contains(texts, t => t.text == scene);
            Assert.Contains(texts, t => t.text == level);
            Assert.Contains(texts, t => t.text == heading);
            Assert.Equal(10, screen.rows.Count(r => r.gameObject.activeSelf));
            // The eleventh run, 9040 - 650 * 10 = 2540, has dropped out.
            Assert.Equal([9040, 8390, 7740, 7090, 6440, 5790, 5140, 4490, 3840, 3190], screen.rows.Select(r => r.shown.score));
            // Rows count from zero: 9040 - 650 * 6 = 5140, the run put in lastKept above.
            Assert.Equal(6, screen.rows.ToList().FindIndex(r => r.marked));
            Assert.Contains(texts, t => t.text == "2027-01-02");
            // The marked row's accent stands out of the dark panel.
            int accent = 0;
            for (int y = 0; y < f.height; y++)
                for (int x = 0; x < f.width; x++)
                {
                    Color32 c = f.At(x, y);
                    // Strong red and blue with little green. The limit of 3000 is under one
                    // percent of the window's 540 * 960 = 518400 pixels.
                    if (c.r > 120 && c.g < 90 && c.b > 110) accent++;
                }
            Assert.True(accent > 3000, $"only {accent} accent pixels (the marked row)");

            // The daily runs come after the scenes; today's table is empty.
            screen.previousScene!.onClick.Invoke();
            // One step back from City wraps round to the end of the list.
            Assert.True(screen.key.isDaily);
            // The key is the clock's date written as year, month, day. The runs above were kept
            // under scene keys, so this table has none.
            Assert.Equal(20270103, screen.key.daily);
            RenderWindow.Shoot("records-daily-" + locale, frames: 5);
            Assert.Equal(I18nService.Get("records_empty"), screen.emptyLabel!.text);
        }
        finally
        {
            // The isolated runtime is disposed only after this block, because its using stands
            // outside the try.
            Records.clock = static () => DateTime.UtcNow;
            SettingsDB.Unload();
            Records.Unload();
            GameController.config = null!;
            I18nService.Instance.SwitchLocale("ru");
        }
    }
}
