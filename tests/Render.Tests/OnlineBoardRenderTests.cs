/*
 * Draws the online board's two places in the game, its settings screen and its part of the records
 * screen, and checks texts and pixels in both languages. Each test is a body passed to InMenu,
 * which resets the static state, boots the game to its menu, runs the body and cleans up even when
 * an assertion throws. The records test needs no server: it parses a fixed answer and hands it to
 * the view.
 */
using System.Text.Json;
using GameTools;
using GameTools.I18n;
using Glowlane.Engine;

namespace Glowlane.Render.Tests;

/// <summary>The online board where a player sees it, drawn in the real window in each language: its settings over the
/// settings screen, and its leaders and the player's rank under the local top 10 on the records screen.</summary>
public sealed class OnlineBoardRenderTests
{
    /// <summary>
    /// The player stands at rank 14, outside the three listed leaders, so the rank line has to come
    /// from the "player" object and "total" rather than from "entries". Its score of 6120 is the
    /// same as that of the local run the records test keeps.
    /// </summary>
    const string Answer = """
        {"board":"city/1","total":57,"entries":[
          {"rank":1,"name":"Aurora Fox","score":9040,"stars":3,"run":11,"player":4},
          {"rank":2,"name":"Мария","score":8710,"stars":3,"run":19,"player":9},
          {"rank":3,"name":"night_rider","score":7320,"stars":2,"run":7,"player":2}],
         "player":{"rank":14,"name":"You","score":6120,"stars":1,"run":31,"player":12},"neighbours":[]}
        """;

    /// <summary>Runs <paramref name="body"/> with the menu up in a fresh window and runtime, the game's state put back after.</summary>
    static void InMenu(string locale, Action<MainMenu> body)
    {
        using var runtime = new IsolatedRuntime("glowlane-render-board-");
        SettingsDB.Unload();
        Records.Unload();
        OnlineBoard.Reset();
        try
        {
            // Stored before the boot, so that the game starts with this language already in its
            // settings.
            GameLanguage.Store(locale);
            RenderWindow.Fresh();
            GameBoot.Start(null);
            EngineLoop.RunFrame(1f / 60f);
            body(EngineObject.FindObjectOfType<MainMenu>()!);
        }
        finally
        {
            // The sender is stopped before the board and the settings are reset, so it is not left
            // running over state that is being cleared.
            BoardSender.StopGameSender();
            OnlineBoard.Reset();
            Records.Unload();
            SettingsDB.Unload();
            PlayerSettings.Reset();
            GameController.config = null!;
            I18nService.Instance.SwitchLocale("ru");
        }
    }

    [WindowTheory]
    [InlineData("en")]
    [InlineData("ru")]
    public void TheBoardSettingsShowTheirFieldsAndState(string locale) => InMenu(locale, menu =>
    {
        SettingsScreen settings = menu.OpenSettings()!;
        RenderWindow.Shoot("settings-with-board-" + locale, frames: 6);
        BoardSettingsScreen screen = settings.GetComponentInChildren<BoardSettingsRow>()!.Open()!;
        screen.address!.text = "http://127.0.0.1:8090/";
        screen.playerName!.text = "Night Rider";
        screen.Apply();
        Frame f = RenderWindow.Shoot("board-settings-" + locale, frames: 6);

        Assert.Equal(I18nService.Get(TextKeys.BoardOn), screen.status!.text);
        Assert.True(f.Luminance(f.width / 2f, f.height * 0.1f) < 90f, "the settings screen shows through the board's panel");
    });

    [WindowTheory]
    [InlineData("en", "Your rank: 14 of 57", "9,040")]
    [InlineData("ru", "Твоё место: 14 из 57", "9 040")]
    public void TheBoardsLeadersAndThePlayersRankSitUnderTheLocalTable(string locale, string rank, string score) => InMenu(locale, menu =>
    {
        // Gives the local table one run of the same level, City 1, that the screen opens on.
        Records.Keep(new RecordKey("City", 1), new LevelResult { scoreCount = 6120, starCount = 1, cubesCollected = 1500, totalCubes = 2000 });
        RecordsScreen screen = menu.OpenRecords(new RecordKey("City", 1))!;
        GlobalBoardView view = GlobalBoardView.On(screen)!;
        // InMenu has reset the board and no address was applied, so the view says that the board
        // is off until an answer is shown.
        Assert.Equal(I18nService.Get(TextKeys.RecordsBoardOff), view.leaders!.text);
        view.ShowAnswer(new BoardClient.Answer(System.Net.HttpStatusCode.OK, JsonDocument.Parse(Answer).RootElement, null, false, null));
        Frame f = RenderWindow.Shoot("records-board-" + locale, frames: 10);

        Assert.Equal(rank, view.rank!.text);
        // The text may group digits with a no-break space, which is turned into a plain one to
        // match the expected "9 040". The first entry's three stars appear as three star
        // characters.
        Assert.StartsWith($"1.  Aurora Fox   {score}  \u2605\u2605\u2605", view.leaders.text.Replace('\u00A0', ' '));
        // The rank line's accent colour shows in the lower part of the screen, under the local table.
        int accent = 0;
        for (int y = 0; y < f.height / 3; y++)
            for (int x = 0; x < f.width; x++)
            {
                Color32 c = f.At(x, y);
                // Green must lie between 120 and 190 while red and blue exceed 200, so white and
                // grey text, whose channels are equal, is not counted.
                if (c.r > 200 && c.g > 120 && c.g < 190 && c.b > 200) accent++;
            }
        Assert.True(accent > 50, $"only {accent} pixels of the rank line's colour in the lower third");
    });
}
