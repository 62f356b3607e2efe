using Glowlane.Engine.UI;

/// <summary>What a level tells a new player: the first-level hint, the progress bar and the ultimate label, played by the bot.</summary>
public sealed class OnboardingTests : LocalisedGame
{
    const int LevelFrames = 20000;

    InGameUI Hud() => menu.gc!.inGameUI!;

    bool LevelStarted() => runner.RunUntil(() => menu.gc is { playing: true }, 600);

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheHintShowsOnAFirstLevelOnly(bool aBestExists, bool hinted)
    {
        // A kept run of any scene means the player has finished a level.
        if (aBestExists) TestRecords.Keep("Dunes", 40, 0);
        Boot();
        Autoplay("City");
        Assert.True(LevelStarted(), "no level started");
        runner.Run(1);
        InGameUI hud = Hud();
        Assert.Equal(hinted, hud.hintShown);
        if (!hinted) return;
        Assert.Equal(1f, hud.hint!.alpha);

        // It fades soon after the first cubes are collected.
        Assert.True(runner.RunUntil(() => menu.gc!.result.cubesCollected >= InGameUI.HintCubes, 3000), "nothing collected");
        Assert.True(runner.RunUntil(() => !hud.hintShown, (int)(InGameUI.HintFade / Dt) + 2), "the hint stayed");
    }

    [Fact]
    public void WithoutCubesTheHintFadesAfterAFewSeconds()
    {
        Boot();
        Task run = menu.RunLevel(MainMenu.DefaultScene);
        Assert.True(LevelStarted(), "no level started");
        InGameUI hud = Hud();
        runner.Run((int)((InGameUI.HintSeconds - 1f) / Dt));
        Assert.True(hud.hint!.alpha == 1f, "the hint went before its time");
        runner.Run((int)((1f + InGameUI.HintFade) / Dt) + 3);
        Assert.False(hud.hintShown);
        Assert.False(run.IsCompleted);
    }

    [Fact]
    public void TheProgressBarFillsFromNothingToFullOverALevelAndTheUltimateLabelNamesTheMode()
    {
        Boot();
        Autoplay("Glacier");
        Assert.True(LevelStarted(), "no level started");
        GameController gc = menu.gc!;
        InGameUI hud = Hud();
        Assert.Equal(0f, hud.progress);
        Assert.False(hud.ultimateShown);

        float last = 0f;
        bool sawHalf = false, labelled = false;
        for (int frame = 0; frame < LevelFrames && gc.playing; frame++)
        {
            bool wasUltimate = gc.ultimateModActive;
            runner.Run(1);
            Assert.True(hud.progress >= last, $"the bar went back from {last} to {hud.progress}");
            last = hud.progress;
            sawHalf |= last is > 0.4f and < 0.6f;
            if (!wasUltimate && gc.ultimateModActive)
            {
                // Raised in the frame the mode starts, named in the current language.
                Assert.True(hud.ultimateShown, "no label when ultimate mode started");
                Assert.Equal(GameTools.I18n.I18nService.Get("hud_ultimate"), hud.ultimateTitle!.text);
                labelled = true;
            }
        }
        Assert.False(gc.playing);
        Assert.Equal(1f, last);
        Assert.True(sawHalf, "the bar jumped over the middle of the level");
        Assert.True(labelled, "ultimate mode never started in a perfect run");
        Assert.Equal(4 * GameController.config.baseCubeCountPerSection, gc.result.totalCubes);
    }

    [Fact]
    public void TheUltimateLabelHoldsThenFades()
    {
        Boot();
        InGameUI hud = EngineObject.Instantiate(Resources.Load<InGameUI>("UI/InGameUI")!);
        hud.UltimateStarted();
        runner.Run(Mathf.RoundToInt(InGameUI.UltimateHold / Dt) - 2);
        Assert.Equal(1f, hud.ultimateLabel!.alpha);
        runner.Run(Mathf.RoundToInt(InGameUI.UltimateFade / Dt) + 3);
        Assert.False(hud.ultimateShown);
    }

    [Fact]
    public void TheHudAllocatesNothingPerFrameWhileItsHintAndLabelShow()
    {
        Boot();
        Autoplay("City");
        Assert.True(LevelStarted(), "no level started");
        InGameUI hud = Hud();
        // Both come and go inside the measured frames.
        hud.UltimateStarted();
        hud.StreakIncrease(2);
        // The HUD's own update alone (called once more per frame, so its clocks run twice as fast): bar, breathing
        // hint, banner and the hue-cycling label.
        Action update = typeof(InGameUI).GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .CreateDelegate<Action>(hud);
        update();
        for (int frame = 0; frame < 150; frame++)
        {
            runner.Run(1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            update();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated == 0, $"frame {frame} allocated {allocated} bytes");
        }
        Assert.False(hud.ultimateShown);
    }
}
