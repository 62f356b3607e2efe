/// <summary>
/// Pins the tuning record's default values and the arithmetic that turns them into combo
/// requirements and corrected multipliers.
/// </summary>
public sealed class ConfigTests : GameTest
{
    [Fact]
    public void LazyLoadKeepsAFilledSlot()
    {
        var mine = new Config();
        GameController.config = mine;
        GameController.LazyLoadConfig();
        Assert.Same(mine, GameController.config);
    }

    [Fact]
    public void DefaultRecordValues()
    {
        var c = new Config();
        // The list is indexed by multiplier minus one, so this is the speed for multiplier 3.
        Assert.Equal(1.8f, c.roadSpeedMults[3 - 1]);
        Assert.Equal(50, c.ComboRequirement(3));
    }

    [Theory]
    [InlineData(1.5f, 45)]
    [InlineData(1.25f, 37)]
    public void RequirementScalingTruncates(float scaling, int expected)
    {
        var c = new Config { comboRequirementsScaling = scaling };
        // The unscaled requirement is 30: 30 * 1.5 = 45, while 30 * 1.25 = 37.5 is cut to 37, not
        // rounded up.
        Assert.Equal(expected, c.ComboRequirement(2));
    }

    [Theory]
    [InlineData(3f, 0.5f, 2f)]
    [InlineData(1.5f, 0.5f, 1.25f)]
    [InlineData(2.5f, 0f, 1f)]
    public void CorrectMultBlendsTowardOne(float mult, float correction, float expected)
    {
        // The correction is the share of the excess over 1 that is kept: 1 + (3 - 1) * 0.5 = 2,
        // and a share of 0 always gives 1.
        Assert.Equal(expected, GameController.CorrectMult(mult, correction), 5);
    }
}
