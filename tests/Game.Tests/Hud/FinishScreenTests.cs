/*
 * Covers the finish screen from its text helpers up to the full reveal. Show returns a task that
 * stays open through the timed steps and completes on a closing tap, so the tests drive frames
 * with RunUntil and then look at whether the task has ended. Taps during the reveal shorten waits,
 * and the tests separate those from the closing one. Times are measured as frames multiplied by
 * Dt, not by a clock.
 */
using System.Globalization;
using Glowlane.Engine.UI;

public sealed class FinishScreenTests : HudFixture
{
    /// <summary>
    /// The defaults are an imperfect run with 47 of 52 cubes, so a test names just the values it is
    /// about.
    /// </summary>
    static LevelResult Result(int stars, bool perfect = false, int score = 1234, int collected = 47, int total = 52) =>
        new() { starCount = stars, perfectRun = perfect, scoreCount = score, cubesCollected = collected, totalCubes = total };

    static List<float> StarXs(FinishScreen screen)
    {
        var xs = new List<float>();
        for (int i = 0; i < screen.starsPivot!.childCount; i++) xs.Add(screen.starsPivot.GetChild(i).localPosition.x);
        return xs;
    }

    /// <summary>
    /// A perfect run is decided before the stars are looked at, which is why 0 and 4 stars both
    /// give "Perfect!!!". Otherwise counts outside 0 to 3 give "error" and do not throw.
    /// </summary>
    [Theory]
    [InlineData(0, false, "Try Again")]
    [InlineData(1, false, "Not Bad")]
    [InlineData(2, false, "Good Job")]
    [InlineData(3, false, "Awesome!")]
    [InlineData(4, false, "error")]
    [InlineData(9, false, "error")]
    [InlineData(-1, false, "error")]
    [InlineData(0, true, "Perfect!!!")]
    [InlineData(4, true, "Perfect!!!")]
    public void VerdictByStarCount(int stars, bool perfect, string verdict)
    {
        Assert.Equal(verdict, FinishScreen.TextByStarCount(stars, perfect));
    }

    /// <summary>
    /// 47 / 52 is 0.9038, shown as 90.4 %. A perfect run prints a fixed 100 % without decimals,
    /// whatever the counts say, as 3 of 5 shows. With no cubes, 0 / 0 is not a number and the text
    /// says so.
    /// </summary>
    [Theory]
    [InlineData(47, 52, false, "90.4 % Collected")]
    [InlineData(1, 3, false, "33.3 % Collected")]
    [InlineData(52, 52, false, "100.0 % Collected")]
    [InlineData(3, 5, true, "100 % Collected")]
    [InlineData(0, 0, false, "NaN Collected")]
    public void CollectedShareText(int collected, int total, bool perfect, string text)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        // The decimal sign and the spacing of the percent sign depend on the culture, so it is
        // pinned here and restored afterwards.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(text, FinishScreen.CollectedText(Result(0, perfect, collected: collected, total: total)));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The three labels share one colour with zero alpha: they are present but invisible until the
    /// reveal fades them in.
    /// </summary>
    [Fact]
    public void CreationHidesTheTextsInTheScoreColourAndTheStarTemplate()
    {
        FinishScreen screen = NewFinishScreen();
        Color hidden = screen.scoreText!.color;
        Assert.Equal(0f, hidden.a);
        Assert.Equal(hidden, screen.percentCollected!.color);
        Assert.Equal(hidden, screen.finalText!.color);
        Assert.False(screen.starTemplate!.activeSelf);
    }

    /// <summary>
    /// Stars sit one shift apart and are centred on 0, at (i - (n - 1) / 2) * 2. Four stars
    /// therefore give -3, -1, 1 and 3, and a single one stands at 0.
    /// </summary>
    [Theory]
    [InlineData(0, false, new float[0], "Try Again")]
    [InlineData(2, false, new[] { -1f, 1f }, "Good Job")]
    [InlineData(3, false, new[] { -2f, 0f, 2f }, "Awesome!")]
    [InlineData(4, false, new[] { -3f, -1f, 1f, 3f }, "error")]
    [InlineData(1, true, new[] { 0f }, "Perfect!!!")]
    public void RevealCentresTheStarsAndWaitsForTheClosingTap(int stars, bool perfect, float[] xs, string verdict)
    {
        FinishScreen screen = NewFinishScreen();
        screen.starsPivotXShift = 2f;
        Task shown = screen.Show(Result(stars, perfect));

        // Untouched, everything is revealed within 2 s + 0.3 s per star, then the screen waits for a tap.
        RunUntil(shown, 600);
        // 600 frames are well beyond the longest reveal here, 2 + 0.3 * 4 = 3.2 s, so a task that
        // is still open is waiting for the tap.
        Assert.False(shown.IsCompleted);
        Assert.Equal("1,234", screen.scoreText!.text);
        Assert.Equal(perfect ? "100 % Collected" : FinishScreen.CollectedText(Result(stars)), screen.percentCollected!.text);
        Assert.Equal(verdict, screen.finalText!.text);
        Assert.Equal(xs, StarXs(screen));
        for (int i = 0; i < screen.starsPivot!.childCount; i++)
        {
            Transform star = screen.starsPivot.GetChild(i);
            Assert.True(star.gameObject.activeSelf);
            // A scale of 1 shows that the star's entry animation has ended at its normal size.
            Assert.Equal(1f, star.localScale.x, 4);
        }
        Assert.False(screen.starTemplate!.activeSelf);
        foreach (Text label in new[] { screen.scoreText, screen.percentCollected, screen.finalText })
            Assert.Equal(1f, label.alpha, 4);

        ClickCentre();
        Assert.True(shown.IsCompletedSuccessfully);
    }

    /// <summary>
    /// With three stars the pauses alone take 0.9 s and the untouched reveal 2.9 s, so the measured
    /// time must fall between them. With none, the lower bound is 0 and the upper one 2 s.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void RepeatedTapsSkipEveryTimedWaitButNotTheStarPauses(int stars)
    {
        FinishScreen screen = NewFinishScreen();
        Task shown = screen.Show(Result(stars));
        int frames = RunUntil(shown, 600, tapEvery: 3);

        Assert.True(shown.IsCompletedSuccessfully);
        float seconds = frames * Dt;
        float untouched = 2f + 0.3f * stars;
        Assert.True(seconds >= 0.3f * stars, $"closed after {seconds} s");
        Assert.True(seconds < untouched, $"closed after {seconds} s, untouched reveal takes {untouched} s");
        Assert.Equal(stars, screen.starsPivot!.childCount);
    }

    [Fact]
    public void TapsWhileRevealingAreNotTheClosingTap()
    {
        FinishScreen screen = NewFinishScreen();
        Task shown = screen.Show(Result(1));
        // Four taps skip the first wait, the score, the share and the verdict; the screen then still waits.
        for (int tap = 0; tap < 4 && !shown.IsCompleted; tap++)
        {
            RunUntil(shown, 25);
            ClickCentre();
        }
        // A further 120 frames let the remaining animation finish. The task must still be open
        // then, which proves that none of the four taps was kept and used as the closing one.
        RunUntil(shown, 120);
        Assert.False(shown.IsCompleted);
        Assert.Equal("Not Bad", screen.finalText!.text);

        ClickCentre();
        Assert.True(shown.IsCompletedSuccessfully);
    }

    [Fact]
    public void BoinkFadesInPunchesAndCompletesAfterHalfASecond()
    {
        FinishScreen screen = NewFinishScreen();
        Text label = screen.scoreText!;
        Task boink = screen.Boink(label);

        int frames = RunUntil(boink, 120);
        // The lower bound is the half second itself; the extra tenth leaves room for whole frames
        // and for the task's continuation.
        Assert.InRange(frames * Dt, 0.5f, 0.6f);
        Assert.Equal(1f, label.alpha, 4);
        // The punch changes the scale for a moment and must bring it back to 1, or repeated calls
        // would leave the label at the wrong size.
        Assert.Equal(1f, label.transform.localScale.x, 4);
    }

    /// <summary>
    /// The missing label must surface as a fault on the task returned by Show, so that whoever
    /// awaits it sees the error and is not left waiting for a tap.
    /// </summary>
    [Fact]
    public void MissingLabelFaultsTheTask()
    {
        FinishScreen screen = NewFinishScreen();
        screen.percentCollected = null;
        Task shown = screen.Show(Result(2));
        RunUntil(shown, 600, tapEvery: 3);
        Assert.True(shown.IsFaulted);
    }
}
