/*
 * Puts the game's records screen, run headless in this process, in front of a real score server
 * and checks the text it shows. Three players and their runs go onto the board over HTTP first,
 * and one player's id and token are then kept as the game's own account. The test pumps the engine
 * frame by frame until the asking text gives way to an answer. The engine, board, records and
 * settings are reached through static members, so the finally block resets them for whatever test
 * runs next.
 */
using System.Globalization;
using GameTools.I18n;
using Glowlane.Engine;

namespace Glowlane.ScoreServer.Tests;

/// <summary>The records screen asks the real board for the table shown, and shows its leaders and the player's rank.</summary>
[Collection(ClusterCollection.Name)]
public sealed class RecordsBoardTests(PostgresCluster cluster)
{
    [Fact]
    public async Task The_records_screen_shows_the_boards_leaders_and_the_players_own_rank()
    {
        await using var server = await RunningServer.StartAsync(cluster, new TextReplays());
        var players = new[] { ("Leader", 9000, 3), ("Device Owner", 7000, 2), ("Third", 5000, 1) };
        long deviceId = 0;
        string deviceToken = "";
        foreach (var (name, score, stars) in players)
        {
            var (id, token) = await server.RegisterAsync(name);
            (await server.SubmitAsync(token, TextReplays.Run("city", 1, score, stars))).EnsureSuccessStatusCode();
            // Of the three accounts only this one is kept, because the game below plays the part
            // of its owner.
            if (name == "Device Owner") (deviceId, deviceToken) = (id, token);
        }

        using var runtime = new IsolatedRuntime("glowlane-records-board-");
        try
        {
            GameController.config = null!;
            Resources.root = Path.Combine(Application.dataPath, "Resources");
            var runner = new HeadlessRunner(540, 960);
            EngineLoop.renderer = new HeadlessRenderer();
            OnlineBoard.Reset();
            Uri url = server.http.BaseAddress!;
            Assert.Null(OnlineBoard.Store(url.AbsoluteUri, "Device Owner"));
            OnlineBoard.KeepAccount(new BoardAccount(url.AbsoluteUri, "Device Owner", deviceId, deviceToken));
            GameBoot.Start(null);
            runner.Run(2);
            RecordsScreen screen = EngineObject.FindObjectOfType<MainMenu>()!.OpenRecords(new RecordKey("City", 1))!;
            GlobalBoardView view = GlobalBoardView.On(screen)!;
            Assert.Equal(I18nService.Get(TextKeys.RecordsBoardAsking), view.leaders!.text);

            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The answer arrives while frames run, so each turn advances one frame and sleeps 5
            // ms. After 20 seconds the loop gives up, and the next assertion reports the text
            // still on screen.
            while (view.leaders.text == I18nService.Get(TextKeys.RecordsBoardAsking) && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                runner.Run(1);
                Thread.Sleep(5);
            }
            // Scores as the language shown writes them (this assembly starts in the system's language).
            string N(int n) => GameTools.I18n.DisplayNumbers.Whole(n);
            Assert.Equal([$"1.  Leader   {N(9000)}  \u2605\u2605\u2605", $"2.  Device Owner   {N(7000)}  \u2605\u2605", $"3.  Third   {N(5000)}  \u2605"], view.leaders.text.Split('\n'));
            // 7000 lies between 9000 and 5000, which makes the device's owner second of three.
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, I18nService.Get(TextKeys.RecordsBoardRank)!, 2, 3), view.rank!.text);

            // Another level's table: the board has no runs there yet.
            screen.Show(new RecordKey("City", 2));
            // Show must have put the asking text back by now. Otherwise the loop would end at once
            // on the first table's text and the assertions after it would fail.
            clock.Restart();
            while (view.leaders.text == I18nService.Get(TextKeys.RecordsBoardAsking) && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                runner.Run(1);
                Thread.Sleep(5);
            }
            Assert.Equal(I18nService.Get(TextKeys.RecordsBoardEmpty), view.leaders.text);
            Assert.Equal(I18nService.Get(TextKeys.RecordsBoardUnranked), view.rank.text);
        }
        finally
        {
            OnlineBoard.Reset();
            Records.Unload();
            GameTools.SettingsDB.Unload();
            GameController.config = null!;
        }
    }
}
