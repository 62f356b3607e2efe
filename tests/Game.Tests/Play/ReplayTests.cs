/// <summary>
/// Replays through the menu: a run the bot plays is written as a replay and watched again, at the frame rate it was
/// recorded at and at others, giving the same run; a replay of another tuning or game version is refused.
/// </summary>
public sealed class ReplayTests : GameTest
{
    const float Dt = 1f / 60f;
    const int FrameLimit = 120000;
    static readonly List<int> ShortLevelLimits = [150, 700, 1400];

    HeadlessRunner runner = null!;
    MainMenu menu = null!;

    public ReplayTests() => SeededRandom.ReseedShared(7);

    void Boot(int sections) => (runner, menu) = MenuBoot.Start(Dt, sections, ShortLevelLimits);

    /// <summary>The bot plays one level of <paramref name="scene"/> at 60 frames a second (pausing once when asked); the menu is back after it.</summary>
    PlayedLevel Record(string scene, float missRate, int seed, int pauseAfter = -1)
    {
        var bot = new AutoplayBot(missRate, seed, scene);
        if (pauseAfter >= 0) bot.PauseMidLevel(pauseAfter, 90);
        Input.inputSource = bot;
        runner.step = Dt;
        int before = menu.played.Count;
        Assert.True(runner.RunUntil(() => menu.played.Count > before, FrameLimit), "no level finished");
        Assert.True(runner.RunUntil(() => bot.inMenu, 2000), "the menu did not come back");
        if (pauseAfter >= 0) Assert.Equal(1, bot.pauses);
        return menu.played[^1];
    }

    /// <summary>Watches <paramref name="path"/> with frames of <paramref name="step"/> seconds while the bot pushes the pointer about (a replay ignores it), then closes the finish screen.</summary>
    ReplayOutcome Watch(string path, float step)
    {
        var bot = new AutoplayBot(0.5f, 3, "City");
        Input.inputSource = bot;
        runner.step = step;
        Assert.Null(menu.WatchReplay(path));
        Assert.True(runner.RunUntil(() => menu.gc is { playing: true, playback: not null }, 600), "the replay did not start");
        Assert.True(menu.gc!.inGameUI!.replayBadgeShown, "the HUD does not say it is a replay");
        Assert.False(menu.gc.inGameUI.hintShown);
        Assert.True(runner.RunUntil(() => menu.watched != null, FrameLimit), "the replay did not finish");
        ReplayOutcome outcome = menu.watched!;
        Assert.True(runner.RunUntil(() => menu.run!.IsCompleted, 5000), "the menu did not come back");
        Input.inputSource = runner.input;
        return outcome;
    }

    [Fact]
    public void AFullRunRecordedAtSixtyFramesASecondPlaysTheSameAtThirtyAndAHundredAndFortyFour()
    {
        Boot(sections: 20);
        PlayedLevel recorded = Record("Dunes", missRate: 0.1f, seed: 4);
        Assert.False(menu.gc!.inGameUI!.replayBadgeShown);
        Assert.True(recorded.result.cubeMissed > 0 && recorded.result.cubesCollected > 0, recorded.Line());
        long size = new FileInfo(recorded.replay!).Length;
        Replay replay = Replay.Load(recorded.replay!);
        // At least a minute and a half of play, and far below 100 KB.
        Assert.True(replay.steps > 90 * GameController.StepsPerSecond, $"{replay.steps} steps");
        Assert.True(size < 40_000, $"{size} bytes for {replay.steps} steps");
        Assert.Equal(new LevelIdentity("Dunes", 1, recorded.identity.seed), replay.identity);

        foreach (float step in (float[])[1f / 60f, 1f / 30f, 1f / 144f])
        {
            ReplayOutcome watched = Watch(recorded.replay!, step);
            Assert.True(watched.matched, $"at {1f / step:0} frames a second: {watched.error ?? watched.mismatch}");
            Assert.Equal(recorded.Line(), watched.level!.Value.Line());
        }
        // Watching keeps no result: the best and the runs are the recorded one's.
        Assert.Single(menu.played);
        Assert.Equal(recorded.best, BestScores.Get("Dunes"));
    }

    /// <summary>A run of a later level (its own tuning) is kept with its replay; the records screen's "Watch" plays it back the same.</summary>
    [Fact]
    public void TheRecordsScreenWatchesTheReplayOfALaterLevelsRun()
    {
        Boot(sections: 2);
        var bot = new AutoplayBot(0.2f, 2, "Glacier") { startLevel = m => m.PlayByName("Glacier", 3) };
        Input.inputSource = bot;
        Assert.True(runner.RunUntil(() => menu.played.Count > 0, FrameLimit), "no level finished");
        Assert.True(runner.RunUntil(() => bot.inMenu, 2000), "the menu did not come back");
        PlayedLevel played = menu.played[^1];
        Assert.Equal(3, played.identity.level);
        Input.inputSource = runner.input;

        var key = new RecordKey("Glacier", 3);
        RunRecord kept = Assert.Single(Records.Top(key));
        Assert.Equal(Path.GetFileName(played.replay), kept.replay);
        Assert.NotNull(ReplayStore.FindBest(played.identity));

        RecordsScreen screen = menu.OpenRecords()!;
        Assert.Equal(key, screen.key);
        RecordRow row = screen.rows[0];
        Assert.True(row.marked);
        Assert.True(row.watch!.gameObject.activeSelf, "no Watch for a run with a replay");
        row.watch.onClick.Invoke();
        Assert.False(screen.gameObject.activeSelf);
        Assert.True(runner.RunUntil(() => menu.watched != null, FrameLimit), "the replay did not finish");
        Assert.True(menu.watched!.matched, menu.watched.error ?? menu.watched.mismatch);
        Assert.Equal(played.Line(), menu.watched.level!.Value.Line());

        // Its own replay gone (the newest runs keep theirs), the table's best still has the level's best replay.
        File.Delete(Path.Combine(ReplayStore.folder, kept.replay));
        Assert.NotNull(MainMenu.ReplayOf(key, kept, best: true));
        Assert.Null(MainMenu.ReplayOf(key, kept, best: false));
    }

    [Fact]
    public void ARunPausedMidwayPlaysBackTheSame()
    {
        Boot(sections: 3);
        PlayedLevel recorded = Record("City", 0.2f, 2, pauseAfter: 400);
        ReplayOutcome watched = Watch(recorded.replay!, 1f / 50f);
        Assert.True(watched.matched, watched.mismatch);
        Assert.Equal(recorded.Line(), watched.level!.Value.Line());
    }

    [Fact]
    public void AReplayOfAnotherTuningOrGameVersionIsRefusedAndNothingPlays()
    {
        Boot(sections: 2);
        string path = Record("City", 0f, 1).replay!;

        GameController.config.touchPermission += 0.01f;
        ReplayOutcome? other = menu.WatchReplay(path);
        Assert.Contains("another tuning", other!.error);
        Assert.Same(other, menu.watched);
        GameController.config.touchPermission -= 0.01f;

        // Should the tuning change between the check and the level (a level's own tuning), the level ends at once, untouched.
        Assert.Null(menu.WatchReplay(path));
        GameController.config.touchPermission += 0.01f;
        Assert.True(runner.RunUntil(() => menu.watched != null, 600));
        Assert.Contains("another tuning", menu.watched!.error);
        Assert.Null(menu.watched.level);
        Assert.True(runner.RunUntil(() => menu.run!.IsCompleted, 600), "the menu did not come back");
        GameController.config.touchPermission -= 0.01f;

        Replay replay = Replay.Load(path);
        replay.gameVersion = "0.9.0.1";
        string old = Path.Combine(tempDir, "old.glreplay");
        File.WriteAllBytes(old, replay.ToBytes());
        Assert.Contains("game version 0.9.0.1", menu.WatchReplay(old)!.error);

        File.WriteAllBytes(old, [1, 2, 3]);
        Assert.Contains("cut short", menu.WatchReplay(old)!.error);
        runner.Run(30);
        Assert.True(menu.run!.IsCompleted && menu.menu!.activeSelf, "a refused replay started a level");

        // The one it was recorded with plays.
        Assert.True(Watch(path, Dt).matched);
    }

    [Fact]
    public void TheBestRunOfALevelIsKeptApartAndTheRunsFolderKeepsTheNewest()
    {
        Boot(sections: 2);
        PlayedLevel run = Record("Glacier", 0f, 1);
        // The first run raised the best: its replay is kept as the level's.
        string best = ReplayStore.FindBest(run.identity)!;
        Assert.Equal(ReplayStore.BestPath(run.identity), best);
        Assert.Equal(File.ReadAllBytes(run.replay!), File.ReadAllBytes(best));
        Assert.Equal(best, ReplayStore.KeepAsBest(run.replay!));
        Assert.Equal(File.ReadAllBytes(run.replay!), File.ReadAllBytes(best));
        Assert.Null(ReplayStore.FindBest(run.identity with { scene = "City" }));
        Assert.True(Watch(best, Dt).matched);

        // A damaged file replaces no best.
        string bad = Path.Combine(tempDir, "bad.glreplay");
        File.WriteAllBytes(bad, File.ReadAllBytes(run.replay!)[..^5]);
        Assert.Throws<ReplayException>(() => ReplayStore.KeepAsBest(bad));
        Assert.Equal(File.ReadAllBytes(run.replay!), File.ReadAllBytes(best));

        Replay replay = Replay.Load(run.replay!);
        for (int i = 0; i < ReplayStore.KeptRuns + 3; i++) ReplayStore.SaveRun(replay);
        string[] runs = Directory.GetFiles(ReplayStore.folder, "*" + ReplayStore.Extension);
        Assert.Equal(ReplayStore.KeptRuns, runs.Length);
        Assert.DoesNotContain(runs, f => Path.GetFileName(f).StartsWith("000001-"));
        Assert.True(File.Exists(best));
    }
}
