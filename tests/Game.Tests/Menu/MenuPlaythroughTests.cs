/*
 * Drives the game headlessly from its boot to a played level and back, and checks scene, menu and
 * result on the way. The constructor boots the game and looks up the menu; each test then queues
 * input for a coming frame and steps the runner so that the frame is consumed. StartLevelFrom is
 * the usual way into a level, and gc reads the level the menu holds at that moment. The active
 * scene, the config and the event system are static state, so setup has to run in the
 * constructor's order.
 */
using Glowlane.Engine.UI;

/// <summary>The game from its first scene: the menu, a start button, a played level and the way back.</summary>
public sealed class MenuPlaythroughTests : GameTest
{
    const float Dt = 1f / 60f;
    readonly HeadlessRunner runner;
    readonly MainMenu menu;

    public MenuPlaythroughTests()
    {
        Resources.root = Path.Combine(Application.dataPath, "Resources");
        runner = new HeadlessRunner(540, 960, Dt);
        EngineLoop.renderer = new HeadlessRenderer();
        // The menu replaces whatever tuning record was there with the authored one.
        GameController.config = new Config { scoreLimits = [1] };
        // The single score limit set above acts as a marker: the start scene test compares the
        // limits with Config.Load(), which fails if the boot leaves this record in place.
        GameBoot.Start(null);
        // The menu is looked up only after a few frames have run. A missing menu is not caught
        // here, since the ! checks nothing; it shows as null in the tests.
        runner.Run(3);
        menu = EngineObject.FindObjectOfType<MainMenu>()!;
    }

    /// <summary>
    /// Read afresh on each use, so it yields a new controller once another level starts. It is null
    /// until a level exists, and code that needs the old one must keep its own reference.
    /// </summary>
    GameController gc => menu.gc!;

    void ClickButton(int i)
    {
        // The layout is brought up to date before the button's centre is read. The click is only
        // queued, and takes effect when the runner steps.
        UiSystem.Rebuild();
        runner.input.Click(runner.input.nextFrame, menu.startButtons[i].GetComponent<RectTransform>()!.screenRect.center);
    }

    bool StartLevelFrom(int button)
    {
        ClickButton(button);
        // The null check comes first because the condition is polled before the level exists. 120
        // frames are two seconds of game time.
        return runner.RunUntil(() => menu.gc != null && gc.playing, 120);
    }

    [Fact]
    public void TheStartSceneShowsTheMenuOverTheBackdrop()
    {
        Assert.NotNull(menu);
        Assert.Equal((2, "City"), (SceneManager.GetActiveScene().buildIndex, SceneManager.GetActiveScene().name));
        Assert.True(menu.menu!.activeInHierarchy);
        Assert.Equal(3, menu.startButtons.Count);
        Assert.Equal(Config.Load()!.scoreLimits, GameController.config.scoreLimits);
        var texts = new List<Text>();
        menu.GetComponentsInChildren(texts, false);
        Assert.Contains(texts, t => t.text == "Glowlane");
        Assert.Contains(texts, t => t.text == GameTools.I18n.I18nService.Get("menu_glacier"));
    }

    [Theory]
    [InlineData(0, "City")]
    [InlineData(1, "Dunes")]
    [InlineData(2, "Glacier")]
    public void ButtonIStartsSceneIPlusTwo(int button, string scene)
    {
        Assert.True(StartLevelFrom(button), "no level started");
        Assert.Equal((button + 2, scene), (SceneManager.GetActiveScene().buildIndex, SceneManager.GetActiveScene().name));
        Assert.False(menu.menu!.activeSelf);
        var setup = EngineObject.FindObjectOfType<VisualSceneSetup>()!;
        Assert.False(setup.previewNode!.activeSelf);
        Assert.Same(setup, gc.levelConfig);
        Assert.False(EventSystem.current!.enabled);
    }

    [Fact]
    public void APlayedLevelReturnsToTheMenuWithStarsFromTheScore()
    {
        Assert.True(StartLevelFrom(0), "no level started");
        VisualSceneSetup setup = gc.levelConfig!;
        CubeRenderer cubes = gc.cubeRenderer!;

        // Each round aims from the current state, queues that pointer for the next frame and runs
        // just that frame. 3000 frames, or 50 seconds, bound the loop if cubes are not collected.
        for (int frame = 0; frame < 3000 && gc.result.cubesCollected < 10; frame++)
        {
            Vector2? at = UnderNextCube(cubes, setup.cam!);
            runner.input.At(runner.input.nextFrame, f =>
            {
                // With no cube in reach the button is released and the pointer stays where it was.
                f.mouseDown[0] = at.HasValue;
                if (at.HasValue) f.mousePosition = at.Value;
            });
            runner.Run(1);
        }
        Assert.True(gc.result.cubesCollected >= 10, $"collected {gc.result.cubesCollected}");

        // The row and the finish screen both count by the tuning's limits (3000 / 6000 / 8500).
        gc.score = 6500;
        // The press is at y = 864, far above the 432 that UnderNextCube allows for collecting on
        // this screen. Two frames cover press and release, after which the run must be over.
        runner.input.At(runner.input.nextFrame, f => { f.mousePosition = new Vector2(270, 0.9f * 960); f.mouseDown[0] = true; });
        runner.input.At(runner.input.nextFrame + 1, f => f.mouseDown[0] = false);
        runner.Run(2);
        Assert.False(gc.playing);
        Assert.Equal(2, gc.result.starCount);
        // Kept because gc yields another controller once the next level starts.
        GameController played = gc;

        // Taps every ten frames, so a tap that comes too early is followed by another.
        for (int i = 0; i < 200 && !menu.run!.IsCompleted; i++)
        {
            runner.input.Click(runner.input.nextFrame, new Vector2(270, 480));
            runner.Run(10);
        }
        // The loop also ends on a failed task, so success is checked separately.
        Assert.True(menu.run!.IsCompletedSuccessfully, "the menu did not come back");
        runner.Run(2);

        Assert.False(EngineObject.IsAlive(played));
        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        Assert.True(menu.menu!.activeInHierarchy);
        Assert.True(EventSystem.current!.enabled);
        Assert.Equal([Color.white, Color.white, Color.black], menu.stars.Select(s => s.color));

        // The menu takes the next press.
        Assert.True(StartLevelFrom(2), "no second level started");
        Assert.NotSame(played, gc);
    }

    /// <summary>A chip plays its level when it is open; a locked one does nothing; the start button plays the default level.</summary>
    [Fact]
    public void TheLevelChipsPlayTheirLevelAndTheStartButtonTheDefault()
    {
        Records.Unload();
        Records.Keep(new RecordKey("Dunes", 1), new LevelResult { scoreCount = 4000, starCount = 1 });
        menu.ShowBestScores();
        UiSystem.Rebuild();
        IReadOnlyList<LevelChip> chips = menu.ChipsOf(menu.LevelRowFor("Dunes")!);
        // One star on level 1 opens level 2 and leaves level 3 locked.
        Assert.Equal([true, true, false], chips.Take(3).Select(c => c.open));
        Assert.Equal(1, chips.Single(c => c.isDefault).level);

        // The list counts from zero, so chips[2] is the locked level 3.
        runner.input.Click(runner.input.nextFrame, chips[2].rectTransform.screenRect.center);
        runner.Run(30);
        Assert.Null(menu.gc);

        runner.input.Click(runner.input.nextFrame, chips[1].rectTransform.screenRect.center);
        Assert.True(runner.RunUntil(() => menu.gc != null && gc.playing, 120), "the chip started nothing");
        // The seed is taken from the level itself, so this pins the scene and the level number.
        Assert.Equal(new LevelIdentity("Dunes", 2, gc.currentLevel!.seed), gc.currentLevel.identity);
        // The level runs with its own tuning: longer, faster, with its own star limits.
        Assert.Same(gc.currentLevel.tuning, GameController.config);
        Assert.Equal(LevelTuning.For(Config.Load()!, "Dunes", 2).scoreLimits, GameController.config.scoreLimits);
        Assert.True(GameController.config.sectionCount > Config.Load()!.sectionCount);
        // Destroying the controller must put the shared config back to the very instance
        // Config.Load() returns.
        EngineObject.Destroy(gc.gameObject);
        runner.Run(1);
        Assert.Same(Config.Load(), GameController.config);
    }

    [Fact]
    public void ASceneWithoutSetupFailsTheRunBeforeTheMenuHides()
    {
        // The task also counts as completed when it fails; the visible menu and the log entry tell
        // what happened.
        Task run = menu.RunLevel(MainMenu.TransitionScene);
        Assert.True(runner.RunUntil(() => run.IsCompleted, 60));
        Assert.True(menu.menu!.activeInHierarchy);
        var logs = new List<LogEntry>();
        Debug.GetRecent(logs);
        Assert.Contains(logs, l => l.message.Contains("has no VisualSceneSetup"));
    }

    /// <summary>Under the cube due next, if that is low enough to count as a collecting touch.</summary>
    Vector2? UnderNextCube(CubeRenderer cubes, Camera cam)
    {
        Vector2? at = CubeTouch.UnderNextCube(gc, cubes, cam);
        // Comparing a null height gives false, so no cube and a cube too high both return null.
        return at?.y <= 0.45f * Screen.height ? at : null;
    }
}
