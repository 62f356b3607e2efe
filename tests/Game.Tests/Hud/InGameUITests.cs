/*
 * Drives the in-game display frame by frame and compares what its texts and images show with
 * values worked out from its timings. Some tests call the display directly through ScoreAdded,
 * StreakIncrease or SetTouchMask; others go through BindScoring, where writing to a cell is what
 * changes the display. A new display starts with a flash of its own, so tests that time a flash or
 * a banner run some frames beforehand to let it fade.
 */
using Glowlane.Engine.UI;

public sealed class InGameUITests : HudFixture
{
    /// <summary>
    /// Only 1 to 5 have a colour of their own; 0, 6 and -1 check both edges and a negative index,
    /// which must give magenta rather than throw.
    /// </summary>
    [Theory]
    [InlineData(1, "#9fb0ff")]
    [InlineData(2, "#40e0ff")]
    [InlineData(3, "#40ffa0")]
    [InlineData(4, "#ffd040")]
    [InlineData(5, "#ff2fd0")]
    [InlineData(0, "#ff00ff")]
    [InlineData(6, "#ff00ff")]
    [InlineData(-1, "#ff00ff")]
    public void StreakColorPerMultiplierAndMagentaOutside(int streak, string hex)
    {
        Assert.Equal(Color.FromHex(hex), NewHud().StreakColor(streak));
    }

    [Fact]
    public void FirstFramesShowNoBannerAndFadeTheFlashFromFullAlpha()
    {
        InGameUI hud = NewHud();
        Frames(1);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), hud.streakIncrease!.color);
        Assert.Equal(1f, hud.scoreAddBlink!.alpha);

        // An update sees the time before its own frame is added: the tenth sees 9 / 60 = 0.15 s,
        // which is just where the fade ends.
        Frames(9);
        Assert.Equal(0f, hud.scoreAddBlink.alpha);
        Assert.Equal(0f, hud.streakIncrease.alpha);
    }

    // Frames of 15 ms after the call: the k-th update sees blinkTime (k − 1) × 15 ms.
    [Theory]
    [InlineData(1, 1.2f, 1f, 1.1f)]
    [InlineData(6, 0.85f, 0.875f, 1.0875f)]
    [InlineData(11, 0.5f, 0f, 1f)]
    [InlineData(100, 0.5f, 0f, 1f)]
    public void FlashShrinksAndFadesWhileTheScorePulses(int frames, float flashScale, float flashAlpha, float scoreScale)
    {
        // At frame 6 the flash is 5 × 15 = 75 ms old, half of its 150 ms. Its scale is halfway
        // from 1.2 to 0.5, so 0.85, but its alpha follows a cube: 1 − 0.5³ = 0.875. The score's
        // extra tenth uses the same curve: 1 + 0.1 × 0.875 = 1.0875.
        InGameUI hud = NewHud();
        Frames(30);
        hud.ScoreAdded(10, 1, false);
        Frames(frames, 0.015f);

        Assert.Equal(flashScale, hud.scoreAddTransform!.localScale.x, 3);
        Assert.Equal(flashAlpha, hud.scoreAddBlink!.alpha, 3);
        Assert.Equal(scoreScale, hud.scoreText!.transform.localScale.x, 3);
    }

    [Theory]
    [InlineData(10, 1, 10, 1, false)]
    [InlineData(10, 1, 20, 1, true)]
    [InlineData(10, 1, 10, 2, false)]
    public void RepeatedAmountKeepsTheTextButRestartsTheFlash(int first, int firstMult, int second, int secondMult, bool rewritten)
    {
        InGameUI hud = NewHud();
        hud.ScoreAdded(first, firstMult, false);
        string before = hud.scoreAddBlink!.text;
        Frames(30);

        hud.ScoreAdded(second, secondMult, false);
        // Comparing references, not contents, shows whether a new string was built: the same
        // amount must keep the old one even when the multiplier, and with it the colour, changes.
        Assert.Equal(rewritten, !ReferenceEquals(before, hud.scoreAddBlink.text));
        Assert.Equal($"+{second}", hud.scoreAddBlink.text);
        AssertRgb(hud.StreakColor(secondMult), hud.scoreAddBlink.color);
        Frames(1);
        Assert.Equal(1.2f, hud.scoreAddTransform!.localScale.x, 4);
        Assert.Equal(1f, hud.scoreAddBlink.alpha);
    }

    [Theory]
    [InlineData(1, 1f, 0f)]
    [InlineData(13, 1f, 0.75f)]
    [InlineData(25, 1f, 1f)]
    [InlineData(61, 1f, 1f)]
    [InlineData(76, 0.5f, 1f)]
    [InlineData(91, 0f, 1f)]
    [InlineData(200, 0f, 1f)]
    public void BannerRisesOneUnitHoldsASecondThenFadesInHalfASecond(int frames, float alpha, float y)
    {
        // Frame 13 is at 12 / 60 = 0.2 s, half of the 0.4 s rise, and 0.75 = 1 − 0.5² shows the
        // rise slowing towards its end. Frame 61 is at 1 s, the last moment of full alpha; frame
        // 76, at 1.25 s, is halfway through the fade and frame 91, at 1.5 s, ends it.
        InGameUI hud = NewHud();
        Frames(40);
        hud.StreakIncrease(3);
        Assert.Equal("Streak x3", hud.streakIncrease!.text);
        Frames(frames);

        AssertRgb(hud.streak3, hud.streakIncrease.color);
        Assert.Equal(alpha, hud.streakIncrease.alpha, 3);
        Assert.Equal(y, hud.streakIncreaseTr!.localPosition.y, 3);
    }

    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0.5f, true, 0.375f)]
    [InlineData(1f, true, 0.75f)]
    public void TouchMaskShowsAboveZeroAtThreeQuartersOfThePower(float power, bool shown, float alpha)
    {
        InGameUI hud = NewHud();
        Assert.Equal(2, hud.touchMaskSprites.Count);
        // Full power comes first, so that the row with 0 has to hide sprites that are showing.
        hud.SetTouchMask(1f);
        hud.SetTouchMask(power);
        foreach (Image sprite in hud.touchMaskSprites)
        {
            Assert.Equal(shown, sprite.gameObject.activeSelf);
            Assert.Equal(alpha, sprite.alpha, 5);
        }
    }

    [Fact]
    public void BoundCellsDriveCountFlashAndBanner()
    {
        InGameUI hud = NewHud();
        var score = new Cell<int>(120);
        var mult = new Cell<int>(2);
        var mask = new Cell<float>(0f);
        IDisposable binding = hud.BindScoring(score, mult, mask);
        Assert.Equal("120", hud.scoreText!.text);
        Assert.Equal("", hud.scoreAddBlink!.text);
        Frames(40);

        // The multiplier is written first because the flash takes its colour from the multiplier
        // in force when the score changes: +30 must come out in the colour of x3.
        mult.Value = 3;
        score.Value = 150;
        Assert.Equal("150", hud.scoreText.text);
        Assert.Equal("+30", hud.scoreAddBlink.text);
        AssertRgb(hud.streak3, hud.scoreAddBlink.color);
        Assert.Equal("Streak x3", hud.streakIncrease!.text);
        // Both times are 0 before any frame has run, so a write to a cell reaches the display at
        // once.
        Assert.Equal(0f, hud.blinkTime);
        Assert.Equal(0f, hud.streakUpTime);

        // A lost multiplier raises no banner and ends the one still shown (it would contradict "x2" beside it);
        // a score that does not rise flashes nothing.
        Frames(40);
        Assert.Equal(1f, hud.streakIncrease.alpha);
        mult.Value = 2;
        score.Value = 140;
        Assert.Equal("Streak x3", hud.streakIncrease.text);
        // Forty frames have passed since the flash began, about 0.67 s; a flash for the falling
        // score would have put the time back to 0.
        Assert.True(hud.blinkTime > 0.5f);
        Assert.Equal("140", hud.scoreText.text);
        Frames(1);
        Assert.Equal(0f, hud.streakIncrease.alpha);

        mask.Value = 1f;
        Assert.True(hud.touchMaskSprites[0].gameObject.activeSelf);

        binding.Dispose();
        score.Value = 500;
        Assert.Equal("140", hud.scoreText.text);
    }

    [Fact]
    public void DestroyedDisplayStopsListening()
    {
        InGameUI hud = NewHud();
        var score = new Cell<int>(0);
        hud.BindScoring(score, new Cell<int>(1));
        // The binding is not disposed by hand: destroying the display has to end it, or the write
        // below would still change the text.
        EngineObject.DestroyImmediate(hud.gameObject);
        score.Value = 10;
        Assert.Equal("0", hud.scoreText!.text);
    }

    [Fact]
    public void IdleDisplayWithUnchangedCellsAllocatesNothing()
    {
        EngineLoop.renderer = new HeadlessRenderer();
        InGameUI hud = NewHud();
        var score = new Cell<int>(0);
        var mult = new Cell<int>(1);
        var mask = new Cell<float>(0.6f);
        hud.BindScoring(score, mult, mask);
        score.Value = 40;
        mult.Value = 2;
        Frames(10);

        for (int frame = 0; frame < 300; frame++)
        {
            // The counter covers this thread alone. The writes after it repeat values the cells
            // already hold, so neither they nor the frame may allocate.
            long before = GC.GetAllocatedBytesForCurrentThread();
            score.Value = 40;
            mult.Value = 2;
            mask.Value = 0.6f;
            hud.SetTouchMask(0.6f);
            EngineLoop.RunFrame(Dt);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first rounds run the loop's own code for the first time.
            if (frame >= 5) Assert.True(allocated == 0, $"frame {frame} allocated {allocated} bytes");
        }
        // With an empty draw list the zero allocations would prove little: the display must really
        // have been drawn.
        Assert.NotEqual(0, UiSystem.drawList.count);
    }
}
