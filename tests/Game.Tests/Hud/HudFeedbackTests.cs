using Glowlane.Engine.UI;

/// <summary>The multiplier on the display all run, the marks and the shake of a miss, and the resume count-down.</summary>
public sealed class HudFeedbackTests : HudFixture
{
    public override void Dispose()
    {
        PlayerSettings.Reset();
        base.Dispose();
    }

    [Fact]
    public void TheMultiplierStaysShownInItsColourLongAfterTheBannerFaded()
    {
        InGameUI hud = NewHud();
        var multiplier = new Cell<int>(1);
        hud.BindScoring(new Cell<int>(0), multiplier);
        Assert.Equal(("x1", hud.StreakColor(1)), (hud.multiplierText!.text, hud.multiplierText.color));

        multiplier.Value = 3;
        Frames(600);
        Assert.Equal(0f, hud.streakIncrease!.alpha);
        Assert.Equal(("x3", 1f), (hud.multiplierText.text, hud.multiplierText.alpha));
        AssertRgb(hud.StreakColor(3), hud.multiplierText.color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMissIsMarkedWhereTheCubePassedAndShakesTheMultiplier(bool reducedMotion)
    {
        PlayerSettings.reducedMotion = reducedMotion;
        InGameUI hud = NewHud();
        Frames(2);
        float rest = hud.multiplierText!.transform.localPosition.x;

        hud.CubeMissed(new Vector2(400, 300), multiplierLost: true);
        Text mark = hud.missMarks[0];
        Assert.Equal(("Miss", 1f), (mark.text, mark.alpha));
        Assert.Equal(new Vector2(400f / 540, 300f / 960), mark.rectTransform.anchorMin);
        var xs = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            Frames(1);
            xs.Add(hud.multiplierText.transform.localPosition.x);
        }
        // Reduced motion keeps the label still: the mark is the cue then.
        if (reducedMotion) Assert.All(xs, x => Assert.Equal(rest, x));
        else Assert.Contains(xs, x => MathF.Abs(x - rest) > 5f);
        Assert.True(mark.alpha is > 0f and < 1f, $"mark at {mark.alpha}");

        Frames((int)(InGameUI.MissMarkLife / Dt) + 2);
        Assert.Equal((0f, rest), (mark.alpha, hud.multiplierText.transform.localPosition.x));

        // A cube passing below the screen is marked at the lowest line of its lane; marks are used in turn.
        hud.CubeMissed(new Vector2(100, -50), multiplierLost: false);
        Assert.Equal(new Vector2(100f / 540, InGameUI.MissMarkMinY), hud.missMarks[1].rectTransform.anchorMin);
        Assert.Equal(2, hud.missesMarked);

        // Misses a few frames apart in about the same place restart that mark instead of printing a second one
        // over it; one further off, or later, takes the next mark.
        Frames(3);
        hud.CubeMissed(new Vector2(120, 10), multiplierLost: false);
        Assert.Equal((2, 1f), (hud.missesMarked, hud.missMarks[1].alpha));
        Assert.Equal(new Vector2(120f / 540, InGameUI.MissMarkMinY), hud.missMarks[1].rectTransform.anchorMin);
        Assert.Equal(0f, hud.missMarks[2].alpha);
        hud.CubeMissed(new Vector2(400, 10), multiplierLost: false);
        Assert.Equal((3, 1f), (hud.missesMarked, hud.missMarks[2].alpha));
        Frames((int)(InGameUI.MissMarkMerge / Dt) + 1);
        hud.CubeMissed(new Vector2(400, 10), multiplierLost: false);
        Assert.Equal(4, hud.missesMarked);
    }

    [Fact]
    public void TheCountdownPopsEachNumberAndReducedMotionShowsAStillWord()
    {
        InGameUI hud = NewHud();
        var seen = new List<(string text, float scale)>();
        for (float left = 1.8f; left > 0f; left -= 0.3f)
        {
            hud.ShowResumeCountdown(left, 0.6f, still: false);
            seen.Add((hud.countdownText!.text, hud.countdownText.transform.localScale.x));
        }
        Assert.Equal(["3", "3", "2", "2", "1", "1"], seen.Select(s => s.text));
        Assert.True(seen[0].scale > 1.2f && seen[1].scale == 1f && seen[2].scale > 1.2f, string.Join(", ", seen));

        hud.ShowResumeCountdown(0.9f, 0.6f, still: true);
        Assert.Equal(("Get ready", 1f), (hud.countdownText!.text, hud.countdownText.transform.localScale.x));
        hud.HideResumeCountdown();
        Assert.False(hud.countdownShown);
    }
}
