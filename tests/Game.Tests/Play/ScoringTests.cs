/// <summary>The scoring rules on a bare controller (no scene, no HUD) with the default tuning.</summary>
public sealed class ScoringTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row starts from
    /// a fresh controller.
    /// </summary>
    readonly GameController gc;

    public ScoringTests() => gc = new GameObject("Controller").AddComponent<GameController>();

    void Collect(int n)
    {
        for (int i = 0; i < n; i++) gc.AddCubeScore();
    }

    /// <summary>
    /// The rows sit on both sides of each threshold. The steps cost 20, 30, 50 and 100 cubes, which
    /// puts them at streaks of 20, 50, 100 and 200; after that 5 is the ceiling, even at 400.
    /// </summary>
    [Theory]
    [InlineData(19, 1)]
    [InlineData(20, 2)]
    [InlineData(49, 2)]
    [InlineData(50, 3)]
    [InlineData(99, 3)]
    [InlineData(100, 4)]
    [InlineData(199, 4)]
    [InlineData(200, 5)]
    [InlineData(400, 5)]
    public void MultiplierStepsAfterTheRequiredCubes(int cubes, int multiplier)
    {
        Collect(cubes);
        Assert.Equal(multiplier, gc.comboMultiplier.Value);
        Assert.Equal(cubes, gc.cubeStreak);
    }

    /// <summary>
    /// The 200th cube uses up the progress on the last step, and with no step left 7 more cubes
    /// must not build any.
    /// </summary>
    [Fact]
    public void ProgressStopsCountingAtTheTopMultiplier()
    {
        Collect(200);
        Assert.Equal(0, gc.currComboMultProgress);
        Collect(7);
        Assert.Equal(0, gc.currComboMultProgress);
    }

    [Theory]
    [InlineData(19, 19)]
    [InlineData(20, 21)] // the 20th cube already scores at multiplier 2
    [InlineData(21, 23)]
    public void ScoreUsesTheMultiplierAfterTheStep(int cubes, int score)
    {
        Collect(cubes);
        Assert.Equal(score, gc.score);
    }

    /// <summary>
    /// The first slot fills at 20 cubes and the second 30 later, at 50. Two is the cap here, so 500
    /// cubes still give 2.
    /// </summary>
    [Theory]
    [InlineData(19, 0)]
    [InlineData(20, 1)]
    [InlineData(49, 1)]
    [InlineData(50, 2)]
    [InlineData(500, 2)]
    public void MissBufferFillsCumulatively(int cubes, int buffer)
    {
        Collect(cubes);
        Assert.Equal(buffer, gc.missBuffer);
    }

    /// <summary>
    /// An absorbed miss takes one slot and leaves the streak alone, but the refill count starts
    /// over. The wait depends on the slot being refilled: 50 cubes for the second, 20 for the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(50, 1, 49, 50)] // from 2: the second slot returns after 50 more
    [InlineData(20, 0, 19, 20)] // from 1: the slot returns after 20 more
    public void AbsorbedMissRestartsTheRefill(int before, int bufferAfterMiss, int notYet, int back)
    {
        Collect(before);
        gc.currentHPosition = 100f;
        Assert.True(gc.TryCubeMiss());
        Assert.Equal(bufferAfterMiss, gc.missBuffer);
        // An absorbed miss gives immunity for 3 units of road: 100 + 3.
        Assert.Equal(103f, gc.invulTillPos);
        Assert.Equal(before, gc.cubeStreak);
        Collect(notYet);
        Assert.Equal(bufferAfterMiss, gc.missBuffer);
        Collect(back - notYet);
        Assert.Equal(bufferAfterMiss + 1, gc.missBuffer);
    }

    /// <summary>
    /// With no slot left a miss clears the streak and the progress and hands back a full buffer of
    /// 2. The multiplier loses one step but does not go below 1.
    /// </summary>
    [Fact]
    public void MissWithEmptyBufferLosesAStepAndRefills()
    {
        gc.currentHPosition = 40f;
        Collect(5);
        Assert.False(gc.TryCubeMiss());
        Assert.Equal(1, gc.comboMultiplier.Value);
        Assert.Equal(0, gc.cubeStreak);
        Assert.Equal(0, gc.currComboMultProgress);
        Assert.Equal(2, gc.missBuffer);
        // This kind of miss gives 5 units of immunity, 40 + 5, against 3 for an absorbed one.
        Assert.Equal(45f, gc.invulTillPos);

        Collect(20);
        Assert.Equal(2, gc.comboMultiplier.Value);
        // Past the immunity that ends at 45; inside it the next miss would be absorbed and cost no
        // step.
        gc.currentHPosition = 50f;
        gc.missBuffer = 0;
        gc.perfectLineCandidate = true;
        Assert.False(gc.TryCubeMiss());
        Assert.Equal(1, gc.comboMultiplier.Value);
        Assert.False(gc.perfectLineCandidate);
    }

    /// <summary>
    /// The first miss, at 10, spends one of two slots and opens immunity up to 13, so the five
    /// repeats cost nothing. The end is exclusive: a miss at exactly 13 spends the second slot.
    /// </summary>
    [Fact]
    public void MissesInsideTheImmunityWindowAreAllAbsorbed()
    {
        Collect(50);
        gc.currentHPosition = 10f;
        Assert.True(gc.TryCubeMiss());
        for (int i = 0; i < 5; i++) Assert.True(gc.TryCubeMiss());
        Assert.Equal(1, gc.missBuffer);
        gc.currentHPosition = 13f;
        Assert.True(gc.TryCubeMiss());
        Assert.Equal(0, gc.missBuffer);
    }

    /// <summary>
    /// At multiplier 5 the first finished line marks the candidate and the second turns the mode on
    /// and clears the mark. The third ends the mode and costs a step, 5 to 4, so the fourth,
    /// finished below the top, marks nothing.
    /// </summary>
    [Fact]
    public void TwoLinesAtTheTopMultiplierSwitchUltimateModeOnForOneLine()
    {
        Collect(200);
        gc.LineFinished();
        Assert.True(gc.perfectLineCandidate);
        Assert.False(gc.ultimateModActive);
        gc.LineFinished();
        Assert.True(gc.ultimateModActive);
        Assert.False(gc.perfectLineCandidate);
        gc.LineFinished();
        Assert.False(gc.ultimateModActive);
        Assert.Equal(4, gc.comboMultiplier.Value);
        gc.LineFinished();
        Assert.False(gc.perfectLineCandidate);
    }

    /// <summary>
    /// The emptied buffer makes the miss cost a step between the two lines, so the second line
    /// cannot complete the pair.
    /// </summary>
    [Fact]
    public void LostMultiplierClearsTheCandidate()
    {
        Collect(200);
        gc.LineFinished();
        gc.currentHPosition = 100f;
        gc.missBuffer = 0;
        gc.TryCubeMiss();
        gc.LineFinished();
        Assert.False(gc.ultimateModActive);
    }

    [Theory]
    [InlineData(1, false, 1f, 10f)]
    [InlineData(5, false, 1f, 25f)]
    [InlineData(5, true, 1f, 50f)]
    [InlineData(5, false, 0.5f, 13f)]
    public void TargetSpeed(int multiplier, bool ultimate, float correction, float expected)
    {
        var cfg = new Config { roadSpeedComboMultCorrection = correction };
        Assert.Equal(expected, GameController.TargetSpeed(cfg, multiplier, ultimate), 4);
    }

    [Fact]
    public void SpeedEasesUpOverOneSecondAndDownOverAThird()
    {
        // The level's simulation steps the speed (no level runs here, so the test steps it).
        void Steps(int n)
        {
            for (int k = 0; k < n; k++) gc.speed.Tick(GameController.SimStep, GameController.SimStep);
        }
        Assert.Equal(10f, gc.speed.Value);
        Collect(20);
        Steps(30);
        // The easing is front-loaded: after 30 of 61 steps the speed is past 13, well beyond 12,
        // the midpoint between 10 and 14.
        Assert.InRange(gc.speed.Value, 13f, 13.99f);
        Steps(31);
        Assert.Equal(14f, gc.speed.Value, 4);
        gc.missBuffer = 0;
        gc.TryCubeMiss();
        Steps(10);
        Assert.InRange(gc.speed.Value, 10.01f, 11f);
        Steps(10);
        Assert.Equal(10f, gc.speed.Value, 4);
    }

    /// <summary>
    /// A limit counts once it is reached: 2999 gives no star, 3000 gives one.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2999, 0)]
    [InlineData(3000, 1)]
    [InlineData(6000, 2)]
    [InlineData(8499, 2)]
    [InlineData(8500, 3)]
    public void StarsCellFollowsTheScoreByTheTuningLimits(int score, int stars)
    {
        gc.score = score;
        Assert.Equal(stars, gc.starsCell.Value);
    }

    /// <summary>
    /// The stars are the number of limits reached, so 45 against five limits gives 4. An empty list
    /// gives 3 whatever the score.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0, 3)]
    [InlineData(new[] { 3000, 6000, 8500 }, 2999, 0)]
    [InlineData(new[] { 3000, 6000, 8500 }, 6000, 2)]
    [InlineData(new[] { 3000, 6000, 8500 }, 9000, 3)]
    [InlineData(new[] { 10, 20, 30, 40, 50 }, 45, 4)]
    public void StarCountByTheTuningLimits(int[] limits, int score, int stars) =>
        Assert.Equal(stars, GameController.StarCount(score, [.. limits]));

    /// <summary>
    /// Twelve cubes stay below the first multiplier step at 20, so the score equals the cube count,
    /// and it is too low for a star. One miss is enough to spoil a perfect run.
    /// </summary>
    [Theory]
    [InlineData(12, 0, true)]
    [InlineData(12, 1, false)]
    public void LevelResultAtTheFinish(int collected, int missed, bool perfect)
    {
        Collect(collected);
        gc.result.cubesCollected = collected;
        gc.result.cubeMissed = missed;
        gc.FillLevelResult();
        Assert.Equal(perfect, gc.result.perfectRun);
        Assert.Equal(collected, gc.result.scoreCount);
        Assert.Equal(collected + missed, gc.result.totalCubes);
        Assert.Equal(0, gc.result.starCount);
    }
}
