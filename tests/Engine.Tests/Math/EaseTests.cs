/*
 * Compares each easing function with values worked out by hand, and checks that it starts at 0 and
 * ends at 1. The calls go through `EaseEvaluator.Evaluate`, which picks the formula by enum value,
 * and the elastic one is also called directly.
 */
namespace Glowlane.Engine.Tests.MathTests;

public class EaseTests
{
    /// <summary>
    /// `InOutCubic` uses 4t³ in the first half, so 0.25 gives 0.0625, and mirrors it in the second.
    /// `OutBack` passes 1 before settling. The last two cases show that time is clamped to the
    /// range 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutCubic, 2f, 1f)]
    [InlineData(Ease.InQuad, -1f, 0f)]
    public void EvaluatesKnownPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseEvaluator.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutBack)]
    public void EveryEaseRunsFromZeroToOne(Ease ease)
    {
        Assert.Equal(0f, EaseEvaluator.Evaluate(ease, 0f), 5);
        // The elastic formula alone gives about 1.0005 at t = 1, which would fail at five
        // decimals, so that end has to be exactly 1.
        Assert.Equal(1f, EaseEvaluator.Evaluate(ease, 1f), 5);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(0.62f)]
    public void ElasticOutIsTheDecayingSine(float t)
    {
        // The shift 0.075 is a quarter of the period 0.3, so the sine starts at −1 and the curve
        // at 0.
        float expected = 1f + MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * 2f * MathF.PI / 0.3f);
        Assert.Equal(expected, EaseEvaluator.Evaluate(Ease.OutElastic, t), 5);
        Assert.Equal(expected, EaseEvaluator.OutElastic(t, 0.2f, 0.3f), 5);
    }
}
