using Glowlane.Engine.UI;

/// <summary>
/// What a finished run tells around its result, played from the menu by the bot: the best before it and "New best!",
/// the next star, the best streak, how much of the level an early end left (and no perfect verdict for it), a bot's run kept out of the bests unless
/// asked, and the menu's star row labelled as the last run. Levels are shortened through the tuning record.
/// </summary>
public sealed class RunResultsTests : GameTest
{
    const float Dt = 1f / 60f;
    const int LevelFrameLimit = 20000;
    const int Sections = 4;

    readonly HeadlessRunner runner;
    readonly MainMenu menu;

    public RunResultsTests()
    {
        SeededRandom.ReseedShared(7);
        (runner, menu) = MenuBoot.Start(Dt, Sections, [150, 700, 1400]);
        Languages.Show("en");
    }

    public override void Dispose()
    {
        MainMenu.keepBests = true;
        Languages.Restore();
        base.Dispose();
    }

    string bestsFile => Path.Combine(tempDir, Records.FileName);

    /// <summary>Lets the bot play until the finish screen shows its last line; the screen then waits for the closing tap.</summary>
    FinishScreen PlayToFinishScreen(AutoplayBot bot, Action<GameController>? during = null)
    {
        Input.inputSource = bot;
        Assert.True(runner.RunUntil(() => menu.gc is { playing: true }, 600), "no level started");
        during?.Invoke(menu.gc!);
        FinishScreen screen = menu.gc!.levelConfig!.FinishScreen!;
        Assert.True(runner.RunUntil(() => screen.finalText!.text.Length > 0, LevelFrameLimit), "no finish screen");
        // From here the pointer is the test's: the bot would tap the screen closed.
        Input.inputSource = new ScriptedInput();
        runner.Run(40);
        return screen;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARunBeatingTheBestSaysSoAndABotRunNotAskedToSaveLeavesTheBestsAlone(bool keep)
    {
        TestRecords.Keep("Dunes", 120, 0);
        byte[] before = File.ReadAllBytes(bestsFile);
        MainMenu.keepBests = keep;
        FinishScreen screen = PlayToFinishScreen(new AutoplayBot(0.3f, 5, "Dunes"));
        GameController gc = menu.gc!;
        LevelResult r = gc.result;
        RunSummary summary = gc.summary!;
        Assert.True(r.scoreCount > 120 && r.starCount is 1 or 2, $"{r.scoreCount} points, {r.starCount} stars");

        Assert.Equal((keep, keep, new BestScore(120, 0)), (summary.kept, summary.newBest, summary.previousBest));
        Assert.Equal(r.starCount == 1 ? 700 : 1400, summary.nextStarScore);
        Assert.Equal(gc.bestStreak, summary.bestStreak);
        Assert.True(summary.bestStreak > 0 && summary.bestStreak <= r.cubesCollected);
        Assert.Equal($"Best streak {summary.bestStreak}", screen.streakText!.text);
        Assert.Equal("", screen.playedText!.text);
        if (keep)
        {
            Assert.Equal(new BestScore(r.scoreCount, r.starCount), BestScores.Get("Dunes"));
            Assert.Equal(("New best!", 1f), (screen.newBestText!.text, screen.newBestText.alpha));
            Assert.Equal($"Previous best 120 · next star at {summary.nextStarScore:N0}", screen.bestText!.text);
        }
        else
        {
            Assert.Equal(before, File.ReadAllBytes(bestsFile));
            Assert.Equal(new BestScore(120, 0), BestScores.Get("Dunes"));
            Assert.Equal(("", "Autoplay run: not kept in the bests"), (screen.newBestText!.text, screen.bestText!.text));
        }
        Assert.Equal(1f, screen.bestText.alpha, 3);
        Assert.Equal(keep ? r.scoreCount : 120, menu.played[^1].best.score);
    }

    [Theory]
    [InlineData(0, 0, 100, 0, true, 150)]
    [InlineData(1000, 2, 100, 0, true, 1400)]
    [InlineData(100, 0, 800, 2, true, 1400)]
    [InlineData(1000, 2, 1500, 3, true, 0)]
    [InlineData(1000, 2, 100, 0, false, 150)]
    public void TheNextStarIsAboveTheRunsStarsAndTheBestsBeside(int bestScore, int bestStars, int score, int stars, bool keep, int next)
    {
        if (bestScore > 0) TestRecords.Keep("City", bestScore, bestStars);
        RunSummary summary = RunSummary.Make(new RecordKey("City", 1), keep, new LevelResult { scoreCount = score, starCount = stars }, 2000, 10, [150, 700, 1400]);
        Assert.Equal(next, summary.nextStarScore);
    }

    [Fact]
    public void AWorseRunShowsTheBestAndNoNewBest()
    {
        // Two stars: level 1 stays the level the start button plays.
        TestRecords.Keep("Glacier", 5000, 2);
        FinishScreen screen = PlayToFinishScreen(new AutoplayBot(0f, 1, "Glacier"));
        Assert.False(menu.gc!.summary!.newBest);
        Assert.Equal(("", "Best 5,000"), (screen.newBestText!.text, screen.bestText!.text));
        Assert.Equal(0f, screen.newBestText.alpha);
    }

    [Fact]
    public void AnEarlyEndSaysHowMuchOfTheLevelWasPlayedAndTheResultStaysAsScored()
    {
        FinishScreen screen = PlayToFinishScreen(new AutoplayBot(0f, 1, "City"), gc =>
        {
            Assert.True(runner.RunUntil(() => gc.result.cubesCollected >= 30, LevelFrameLimit), "nothing collected");
            gc.EndRun();
        });
        GameController ended = menu.gc!;
        LevelResult r = ended.result;
        Assert.Equal(Sections * 100, ended.levelCubes);
        Assert.True(r.totalCubes < ended.levelCubes);
        Assert.Equal(r.cubesCollected + r.cubeMissed, r.totalCubes);
        Assert.Equal($"{r.totalCubes} of 400 cubes", screen.playedText!.text);
        Assert.Equal(1f, screen.playedText.alpha, 3);
        // Nothing was missed, so the result stays perfect; the verdict is that of the stars, not "Perfect!!!" over
        // a few cubes of the level.
        Assert.True(r.perfectRun);
        Assert.Equal(FinishScreen.TextByStarCount(r.starCount, perfect: false), screen.finalText!.text);

        Languages.Show("ru");
        Assert.Equal($"{r.totalCubes} из 400 кубиков", screen.playedText.text);
        Assert.Equal(FinishScreen.TextByStarCount(r.starCount, perfect: false), screen.finalText.text);
        Assert.Equal("2 000 из 2 021 кубика", FinishScreen.PlayedText(2000, 2021).Replace('\u00A0', ' '));
    }

    [Fact]
    public void TheStarRowIsLabelledAsTheLastRunOnceThereWasOne()
    {
        Text label = menu.lastRunLabel!;
        Assert.Equal("Last run", label.text);
        Assert.Equal(0f, label.alpha);
        Assert.All(menu.stars, s => Assert.Equal(MainMenu.NoRunStarAlpha, s.color.a));

        PlayToFinishScreen(new AutoplayBot(0f, 1, "City"));
        Input.inputSource = new AutoplayBot(0f, 1, "City");
        Assert.True(runner.RunUntil(() => menu.menu!.activeInHierarchy && menu.run!.IsCompleted, 600), "the menu did not come back");
        Assert.Equal(1f, label.alpha);
        Assert.Equal([Color.white, Color.white, Color.white], menu.stars.Select(s => s.color));
    }

    [Fact]
    public void AButtonTitleIsCentredUntilItsSceneHasABest()
    {
        TestRecords.Keep("Dunes", 900, 2);
        menu.ShowBestScores();
        Assert.Equal((MainMenu.TitleBottomAlone, MainMenu.TitleBottomWithBest, MainMenu.TitleBottomAlone), (menu.titleLabels[0].rectTransform.anchorMin.y, menu.titleLabels[1].rectTransform.anchorMin.y, menu.titleLabels[2].rectTransform.anchorMin.y));
    }
}
