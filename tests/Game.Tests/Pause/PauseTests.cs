/*
 * Boots a shortened game, lets a bot start and play a level, interrupts it by key, focus loss or
 * button, and compares the run's state before and after. Boot reseeds the shared random source
 * first, which lets one test play the same level twice and compare the outcomes. Where keys are
 * needed, the Keys source is handed to the bot, so both feed the same input. The length of
 * menu.played tells a scored run from an abandoned one.
 */
using Glowlane.Engine.UI;

/// <summary>
/// Pausing a level from the menu's flow, played by the autoplay bot: a long pause changes nothing about the run,
/// Esc/P and the focus pause it, and the pause overlay's and the finish screen's buttons lead where they say.
/// Levels are shortened through the tuning record.
/// </summary>
public sealed class PauseTests : GameTest
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// Bounds the wait for a level to end, at about 333 seconds of game time.
    /// </summary>
    const int LevelFrameLimit = 20000;
    const int Sections = 4;

    /// <summary>
    /// Not readonly, because the long pause test calls Boot a second time and replaces both.
    /// </summary>
    HeadlessRunner runner = null!;
    MainMenu menu = null!;

    public PauseTests() => Boot();

    void Boot()
    {
        // Must come before the start: two boots have to give the same level for their outcomes to
        // be comparable.
        SeededRandom.ReseedShared(7);
        (runner, menu) = MenuBoot.Start(Dt, Sections, [150, 700, 1400]);
    }

    /// <summary>Keys the tests press, one frame down each, under the bot's pointer.</summary>
    sealed class Keys : IInputSource
    {
        /// <summary>
        /// The key to put down at the next poll, which clears it again.
        /// </summary>
        public KeyCode? next;
        public bool focused = true;
        /// <summary>
        /// The key the last poll put down, to be released by the next one.
        /// </summary>
        KeyCode? held;

        public void Poll(InputFrame frame)
        {
            frame.focused = focused;
            // The release goes before the press, so the same key asked for in two polls running
            // ends up down, not up.
            if (held is { } h) frame.SetKey(h, false);
            held = next;
            if (next is { } k) frame.SetKey(k, true);
            next = null;
        }
    }

    readonly Keys keys = new();

    AutoplayBot Play(AutoplayBot bot)
    {
        // The bot has to be in place before the wait, since its input is what starts the level
        // from the menu.
        Input.inputSource = bot;
        Assert.True(runner.RunUntil(() => menu.gc is { playing: true }, 600), "no level started");
        return bot;
    }

    GameController StartedLevel(string scene = "Dunes")
    {
        Play(new AutoplayBot(0.3f, 5, scene, keys));
        // Two seconds of play, so that the level is under way before a test interrupts it.
        runner.Run(120);
        return menu.gc!;
    }

    void Press(KeyCode key)
    {
        keys.next = key;
        // The first frame puts the key down, the second releases it.
        runner.Run(2);
    }

    /// <summary>
    /// A tuple compares by value, so two runs can be checked with one Equal.
    /// </summary>
    static (int, int, int, int, bool) Outcome(LevelResult r) => (r.scoreCount, r.cubesCollected, r.cubeMissed, r.starCount, r.perfectRun);

    LevelResult FinishedResult()
    {
        // The count is taken first, so only a run that ends after this call is accepted. Called
        // after the end, it would wait for another run.
        int before = menu.played.Count;
        Assert.True(runner.RunUntil(() => menu.played.Count > before, LevelFrameLimit), "the level did not end");
        return menu.played[^1].result;
    }

    [Fact]
    public void ALongPauseMidLevelFreezesTheRunAndLeavesItsOutcomeAsIs()
    {
        // The reference run, played without a pause.
        Play(new AutoplayBot(0.3f, 5, "Dunes"));
        var unpaused = Outcome(FinishedResult());

        // Engine and records are reset so that the second run does not build on the first; with
        // the same seed and bot arguments, only the pause differs.
        EngineLoop.Reset();
        Records.Unload();
        Boot();
        var bot = new AutoplayBot(0.3f, 5, "Dunes");
        bot.PauseMidLevel(400, 600);
        Play(bot);
        Assert.True(runner.RunUntil(() => menu.gc!.paused, 1000), "the bot did not pause");
        GameController gc = menu.gc!;
        (float h, int score, int collected) = (gc.currentHPosition, gc.result.scoreCount, gc.result.cubesCollected);
        // Without this the frozen counters could match simply by being zero.
        Assert.True(collected > 0, "nothing was collected before the pause");
        int pausedFrames = 0;
        // The cap of 2000 ends the loop if the level never resumes, and the range check below then
        // fails.
        while (gc.paused && pausedFrames < 2000)
        {
            Assert.Equal((0f, h, score, collected), (Time.timeScale, gc.currentHPosition, gc.result.scoreCount, gc.result.cubesCollected));
            Assert.True(gc.pauseOverlay!.gameObject.activeInHierarchy && gc.inGameUI!.gameObject.activeInHierarchy);
            runner.Run(1);
            pausedFrames++;
        }
        // The bot was asked for a 600 frame pause; one frame of slack is left on either side.
        Assert.InRange(pausedFrames, 599, 601);
        Assert.Equal(1, bot.pauses);
        Assert.False(gc.pauseOverlay!.gameObject.activeInHierarchy);
        // The count-down: still frozen, the HUD counting 3, 2, 1.
        var counted = new List<string>();
        int countdownFrames = 0;
        while (gc.resuming && countdownFrames < 1000)
        {
            Assert.Equal((0f, h), (Time.timeScale, gc.currentHPosition));
            string shown = gc.inGameUI!.countdownText!.text;
            // Only a change is recorded, so 3, 3, 2, 2, 1 over five frames becomes 3, 2, 1.
            if (counted.Count == 0 || counted[^1] != shown) counted.Add(shown);
            runner.Run(1);
            countdownFrames++;
        }
        Assert.Equal(["3", "2", "1"], counted);
        // Frames times Dt gives the elapsed time although timeScale is 0: three steps, give or
        // take two frames.
        Assert.InRange(countdownFrames * Dt, GameController.CountdownStep * 3 - 2 * Dt, GameController.CountdownStep * 3 + 2 * Dt);
        Assert.False(gc.inGameUI!.countdownShown);
        Assert.Equal(1f, Time.timeScale);

        Assert.Equal(unpaused, Outcome(FinishedResult()));
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("p")]
    [InlineData("focus")]
    public void EscPOrLosingTheFocusPauses(string how)
    {
        GameController gc = StartedLevel();
        if (how == "focus")
        {
            // The focus is given back before the checks, so the pause has to outlast its return.
            keys.focused = false;
            runner.Run(2);
            keys.focused = true;
            runner.Run(2);
        }
        else Press(how == "p" ? KeyCode.P : KeyCode.Escape);
        // Taken once paused; half a second later the rider must still be here.
        float h = gc.currentHPosition;
        runner.Run(30);
        Assert.True(gc.paused && gc.playing, "the level did not pause");
        Assert.Equal((0f, h), (Time.timeScale, gc.currentHPosition));
        Assert.True(EventSystem.current!.enabled, "the overlay's buttons get no input");

        // Either key resumes, whichever paused, after the count-down.
        Press(how == "p" ? KeyCode.Escape : KeyCode.P);
        // Resuming is a state of its own: no longer paused, yet the rider stays put until the
        // count-down ends.
        Assert.True(gc.resuming && !gc.paused);
        Assert.Equal(h, gc.currentHPosition);
        Assert.True(runner.RunUntil(() => !gc.resuming, 300), "the count-down did not end");
        runner.Run(30);
        Assert.False(gc.paused);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(gc.currentHPosition > h, "the rider did not move on");
        Assert.False(EventSystem.current!.enabled);
    }

    [Theory]
    [InlineData("restart")]
    [InlineData("endRun")]
    [InlineData("menu")]
    public void ThePauseOverlaysButtons(string button)
    {
        GameController gc = StartedLevel("Glacier");
        Press(KeyCode.P);
        PauseOverlay overlay = gc.pauseOverlay!;
        // Restart and menu must leave this count as it is, while ending the run adds one.
        int played = menu.played.Count;
        Button target = button switch { "restart" => overlay.restartButton!, "endRun" => overlay.endRunButton!, _ => overlay.menuButton! };
        // Invoked directly, so neither the layout nor the bot's pointer plays a part.
        target.onClick.Invoke();
        runner.Run(2);
        // Whichever way the pause is left, time must run again, or the next scene would start
        // frozen.
        Assert.Equal(1f, Time.timeScale);

        switch (button)
        {
            case "restart":
                // The old controller is ruled out first, as it could still satisfy the playing
                // check before the scene changes.
                Assert.True(runner.RunUntil(() => menu.gc != gc && menu.gc is { playing: true }, 600), "no fresh level started");
                Assert.Equal("Glacier", SceneManager.GetActiveScene().name);
                Assert.True(menu.gc!.result.cubesCollected == 0 && !menu.gc.paused);
                Assert.False(EngineObject.IsAlive(gc));
                Assert.Equal(played, menu.played.Count);
                break;
            case "endRun":
                Assert.Equal(played + 1, menu.played.Count);
                Assert.True(runner.RunUntil(() => gc.levelConfig!.FinishScreen!.gameObject.activeInHierarchy, 60), "no finish screen");
                Assert.False(gc.abandoned);
                break;
            default:
                Assert.True(runner.RunUntil(() => menu.menu!.activeInHierarchy && menu.run!.IsCompleted, 600), "the menu did not come back");
                Assert.Equal(played, menu.played.Count);
                // An abandoned run must not light any star in the menu's row.
                Assert.Equal(0, menu.stars.Count(s => s.color == Color.white));
                Assert.True(EventSystem.current!.enabled, "the menu's buttons get no input");
                break;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFinishScreensRestartAndMenu(bool restart)
    {
        GameController gc = StartedLevel("City");
        gc.EndRun();
        FinishScreen screen = gc.levelConfig!.FinishScreen!;
        // The bot would tap the screen closed: from here the pointer is the test's.
        Input.inputSource = keys;
        Assert.True(runner.RunUntil(() => screen.restartButton!.gameObject.activeInHierarchy, 600), "the closing buttons did not show");
        Assert.True(screen.continueHint!.activeInHierarchy);
        Assert.Equal(GameTools.I18n.I18nService.Get(TextKeys.FinishClickContinue), screen.continueHint.GetComponent<Text>()!.text);
        // Counted after the run has ended and been entered, so neither button may add a second
        // entry for it.
        int played = menu.played.Count;

        (restart ? screen.restartButton! : screen.menuButton!).onClick.Invoke();
        if (restart)
        {
            Assert.True(runner.RunUntil(() => menu.gc != gc && menu.gc is { playing: true }, 600), "no fresh level started");
            Assert.Equal("City", SceneManager.GetActiveScene().name);
        }
        else Assert.True(runner.RunUntil(() => menu.menu!.activeInHierarchy && menu.run!.IsCompleted, 600), "the menu did not come back");
        Assert.Equal(played, menu.played.Count);
    }
}
