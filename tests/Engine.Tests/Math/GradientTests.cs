/*
 * Checks that colour and alpha are interpolated from two separate key lists, each sorted by time
 * and held constant beyond its ends. Keys are handed over out of order on purpose, so correct
 * blends also depend on the sorting.
 */
namespace Glowlane.Engine.Tests.MathTests;

public class GradientTests
{
    /// <summary>
    /// Sorted, this runs red, green, blue, while alpha rises from 0 at time 0.2 to 1 at 0.6. The
    /// tests only read it, so sharing it is possible.
    /// </summary>
    static readonly Gradient RedToBlue = new(
        [new(Color.blue, 1f), new(Color.red, 0f), new(Color.green, 0.5f)],
        [new(0f, 0.2f), new(1f, 0.6f)]);

    /// <summary>
    /// At 0.25 the colour is halfway from red to green, while alpha is (0.25 − 0.2) / 0.4 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 0.125f)]
    [InlineData(0.5f, 0f, 1f, 0f, 0.75f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 1f)]
    [InlineData(2f, 0f, 0f, 1f, 1f)]
    public void ColourAndAlphaBlendSeparatelyAndClampAtTheEnds(float t, float r, float g, float b, float a)
    {
        Color c = RedToBlue.Evaluate(t);
        Assert.Equal(r, c.r, 5);
        Assert.Equal(g, c.g, 5);
        Assert.Equal(b, c.b, 5);
        Assert.Equal(a, c.a, 5);
    }

    [Fact]
    public void KeysComeBackSortedAndADefaultGradientIsWhite()
    {
        Assert.Equal([0f, 0.5f, 1f], RedToBlue.colorKeys.Select(k => k.time));
        Assert.Equal(Color.white, new Gradient().Evaluate(0.3f));
    }

    /// <summary>
    /// Sorting must be stable. Red and blue both sit at 0.5, so the colour is red up to that time
    /// and blue after it, with no blend between.
    /// </summary>
    [Theory]
    [InlineData(0.49f, 1f)]
    [InlineData(0.51f, 0f)]
    public void KeysAtTheSameTimeKeepTheirOrderAndMakeAStep(float t, float red)
    {
        // The step only exists if sorting kept red before blue; the source list has them out of order around a third key.
        var step = new Gradient([new(Color.blue, 1f), new(Color.red, 0.5f), new(Color.blue, 0.5f), new(Color.red, 0f)], [new(1f, 0f)]);
        Assert.Equal(red, step.Evaluate(t).r, 5);
    }
}
