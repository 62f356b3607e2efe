/*
 * Checks how a curve is evaluated between, at and beyond its keys. Segments are cubic Hermite
 * pieces shaped by the tangents of the two keys around them, and times outside the keys take the
 * nearest end value. Expected numbers come from the closed formulas, so they do not depend on the
 * engine's own arithmetic.
 */
namespace Glowlane.Engine.Tests.MathTests;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-5f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1f, 4f)]
    [InlineData(9f, 4f)]
    public void LinearIsAStraightLineClampedOutsideItsKeys(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 2f, 1f, 4f).Evaluate(t), 5);

    /// <summary>
    /// With both slopes 0 the Hermite reduces to 3t² − 2t³. At 0.25 that is 0.1875 − 0.03125 =
    /// 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void EaseInOutIsTheFlatHermite(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Fact]
    public void TangentsShapeTheSegment()
    {
        // Over [0, 2] with value 0 at both ends, slopes 1 out and −1 in: h(s) = dt·(s³ − 2s² + s) − dt·(s³ − s²) = 2s(1 − s).
        var curve = new AnimationCurve(new Keyframe(2f, 0f, -1f, 0f), new Keyframe(0f, 0f, 0f, 1f));
        // Time 1 is s = 0.5 on a segment of length 2, and 2 · 0.5 · 0.5 = 0.5. Time 0.5 below is s
        // = 0.25.
        Assert.Equal(0.5f, curve.Evaluate(1f), 5);
        Assert.Equal(2f * 0.25f * 0.75f, curve.Evaluate(0.5f), 5);
        // The keys were passed latest first, so a first time of 0 shows that the constructor sorts
        // them.
        Assert.Equal(0f, curve.keys[0].time);
        Assert.Equal(2, curve.length);
    }

    [Fact]
    public void ConstantAndEmptyAndSingleKey()
    {
        Assert.Equal(7f, AnimationCurve.Constant(0f, 1f, 7f).Evaluate(0.4f));
        // A curve without keys gives 0 rather than throwing.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.4f));
        Assert.Equal(3f, new AnimationCurve(new Keyframe(1f, 3f)).Evaluate(-2f));
    }

    [Fact]
    public void InfiniteTangentHoldsTheValueUntilTheNextKey()
    {
        // Infinity in the Hermite formula would produce infinite or NaN values, so such a tangent
        // has to be treated as a step.
        var steps = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, steps.Evaluate(0.99f));
        Assert.Equal(5f, steps.Evaluate(1f));
    }

    [Fact]
    public void AddKeyKeepsTimeOrder()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 2f);
        // The result is the index at which the key was inserted, here between times 0 and 2.
        Assert.Equal(1, curve.AddKey(1f, 10f));
        Assert.Equal(10f, curve.Evaluate(1f));
    }
}
