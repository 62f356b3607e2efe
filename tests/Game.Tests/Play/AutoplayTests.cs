using Glowlane.Engine.Reactive;
using Glowlane.Engine.UI;

/// <summary>
/// The game from its menu, played by the autoplay bot through the input path: perfect runs, runs that let every
/// cube through, stars that agree between the finish screen and the menu, and best scores across a restart.
/// Levels are shortened through the tuning record so each plays in a fraction of a second.
/// </summary>
public sealed class AutoplayTests : GameTest
{
    const float Dt = 1f / 60f;
    const int LevelFrameLimit = 20000;
    const int Sections = 4;
    /// <summary>Limits for 400 cubes: a perfect run (about 1600 points) earns three stars, one missing a third of them (about 200) fewer.</summary>
    static readonly List<int> ShortLevelLimits = [150, 700, 1400];

    HeadlessRunner runner = null!;
    MainMenu menu = null!;

    public AutoplayTests()
    {
        SeededRandom.ReseedShared(7);
        Boot();
    }

    /// <summary>Starts the game at its menu, as the App does, and shortens the levels.</summary>
    void Boot()
    {
        (runner, menu) = MenuBoot.Start(Dt, Sections, ShortLevelLimits);
    }

    /// <summary>A fresh runtime over the same persistent data folder.</summary>
    void Restart()
    {
        string folder = tempDir;
        EngineLoop.Reset();
        Records.Unload();
        Application.persistentDataPath = folder;
        Boot();
    }

    /// <summary>What the finish screen showed for a level: the star copies it made and its verdict.</summary>
    readonly record struct Shown(PlayedLevel level, int stars, string verdict);

    /// <summary>Lets <paramref name="bot"/> play one level from the menu until the menu is back.</summary>
    Shown PlayOne(AutoplayBot bot)
    {
        Input.inputSource = bot;
        int before = menu.played.Count;
        Assert.True(runner.RunUntil(() => menu.gc is { finished: true } && menu.played.Count > before, LevelFrameLimit),
            $"no level finished (bot pressed {bot.presses} times, failed={bot.failed})");
        FinishScreen screen = menu.gc!.levelConfig!.FinishScreen!;
        int stars = 0;
        for (int i = 0; i < screen.starsPivot!.childCount; i++)
            if (screen.starsPivot.GetChild(i).gameObject.activeSelf) stars++;
        string verdict = screen.finalText!.text;
        Assert.True(runner.RunUntil(() => bot.inMenu, 600), "the menu did not come back");
        return new Shown(menu.played[^1], stars, verdict);
    }

    int MenuStars() => menu.stars.Count(s => s.color == Color.white);

    [Theory]
    [InlineData("City")]
    [InlineData("Dunes")]
    [InlineData("Glacier")]
    public void APerfectRunOfEachVisualScene(string scene)
    {
        var bot = new AutoplayBot(0f, 1, scene);
        Shown shown = PlayOne(bot);
        LevelResult r = shown.level.result;

        Assert.Equal(scene, shown.level.scene);
        Assert.Equal(1, bot.presses);
        Assert.Equal((true, 0, Sections * 100), (r.perfectRun, r.cubeMissed, r.cubesCollected));
        Assert.Equal(3, r.starCount);
        Assert.Equal((3, FinishScreen.TextByStarCount(3, true), 3), (shown.stars, shown.verdict, MenuStars()));
        Assert.Equal(new BestScore(r.scoreCount, 3), BestScores.Get(scene));
        // Three stars open level 2, which the start button plays next.
        Assert.Equal(LevelProgress.LevelLabel(2), menu.bestLabels[menu.startButtons.IndexOf(menu.StartButtonFor(scene)!)].text);
        Assert.Equal(
            $"level scene={scene} level=1 scoreCount={r.scoreCount} cubesCollected={r.cubesCollected} cubeMissed=0 totalCubes={r.totalCubes} perfectRun=True starCount=3 best={r.scoreCount} bestStars=3 replay={shown.level.replay}",
            shown.level.Line());
        Assert.StartsWith(Path.Combine(tempDir, "replays"), shown.level.replay);
        Assert.True(File.Exists(shown.level.replay));
    }

    [Fact]
    public void StarsOfARunWithMissesAgreeOnTheFinishScreenAndInTheMenu()
    {
        var bot = new AutoplayBot(0.3f, 5, "Dunes");
        Shown shown = PlayOne(bot);
        LevelResult r = shown.level.result;

        Assert.InRange(bot.cubesLetThrough, 80, 160);
        Assert.True(r.cubeMissed >= bot.cubesLetThrough, $"{r.cubeMissed} missed, {bot.cubesLetThrough} let through");
        Assert.True(r.cubesCollected > 0 && !r.perfectRun);
        Assert.Equal(r.cubesCollected + r.cubeMissed, r.totalCubes);
        int stars = GameController.StarCount(r.scoreCount, GameController.config.scoreLimits);
        Assert.True(stars is 1 or 2, $"{stars} stars for {r.scoreCount} points ({r.cubesCollected} collected, {r.cubeMissed} missed)");
        Assert.Equal((stars, stars, stars), (r.starCount, shown.stars, MenuStars()));
        Assert.Equal(FinishScreen.TextByStarCount(stars, false), shown.verdict);
    }

    [Fact]
    public void BestScoresSurviveARestartAndAWorseRunKeepsThem()
    {
        Shown perfect = PlayOne(new AutoplayBot(0f, 1, "Glacier"));
        int best = perfect.level.result.scoreCount;

        Restart();
        Assert.Equal(new BestScore(best, 3), BestScores.Get("Glacier"));
        Assert.Equal(LevelProgress.LevelLabel(2), menu.bestLabels[2].text);
        Assert.Equal(["", ""], menu.bestLabels.Take(2).Select(l => l.text));

        // Level 1 again, by its chip: a worse run leaves the best where it was.
        var bot = new AutoplayBot(1f, 1, "Glacier") { startLevel = m => m.PlayByName("Glacier", 1) };
        Shown none = PlayOne(bot);
        LevelResult r = none.level.result;
        Assert.Equal((0, 0, 0, FinishScreen.TextByStarCount(0, false), 0), (r.cubesCollected, r.scoreCount, r.starCount, none.verdict, MenuStars()));
        Assert.Equal(r.totalCubes, r.cubeMissed);
        Assert.Equal(new BestScore(best, 3), none.level.best);
        Assert.Contains($"best={best} bestStars=3", none.level.Line());
        Assert.Equal(LevelProgress.LevelLabel(2), menu.bestLabels[2].text);

        Restart();
        Assert.Equal(new BestScore(best, 3), BestScores.Get("Glacier"));
    }

    [Fact]
    public void TheBotAllocatesNothingPerFrame()
    {
        var bot = new AutoplayBot(0.3f, 3, "City");
        var measured = new MeasuredSource(bot);
        Input.inputSource = measured;
        Assert.True(runner.RunUntil(() => menu.gc is { playing: true }, 600), "no level started");
        runner.Run(600);
        Assert.True(menu.gc!.playing && menu.gc.result.cubesCollected > 0, "the bot collected nothing");
        measured.allocated = 0;
        runner.Run(1200);
        Assert.Equal(0, measured.allocated);
    }

    [Fact]
    public void AScenelessNameFailsWithoutPressingAnything()
    {
        var bot = new AutoplayBot(0f, 1, "Roads");
        Input.inputSource = bot;
        runner.Run(AutoplayBot.MenuSettleFrames + 5);
        Assert.True(bot.failed);
        Assert.Equal(0, bot.presses);
        Assert.Null(menu.run);
    }

    sealed class MeasuredSource(IInputSource inner) : IInputSource
    {
        public long allocated;

        public void Poll(InputFrame frame)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.Poll(frame);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
