/*
 * Checks the Gaussian weights against hand-worked numbers, then the float and vector filters that
 * apply them. Weights run from newest sample to oldest and sum to one. Each Push returns the new
 * average, which can also be read from Value.
 */
using Glowlane.Engine.Reactive;

namespace Glowlane.Engine.Tests.Reactive;

public class SmoothingTests
{
    // exp(−i²/(2n²)) normalised, worked out by hand: n = 2: 1, e^(−1/8); n = 3: 1, e^(−1/18), e^(−4/18).
    [Theory]
    [InlineData(1, new[] { 1.0 })]
    [InlineData(2, new[] { 0.5312093734, 0.4687906266 })]
    [InlineData(3, new[] { 0.3640736662, 0.3443989319, 0.2915274019 })]
    public void WeightsMatchTheGaussian(int n, double[] expected)
    {
        ReadOnlySpan<float> w = GaussianWeights.For(n);
        Assert.Equal(n, w.Length);
        for (int i = 0; i < n; i++) Assert.Equal(expected[i], w[i], 6);
    }

    [Fact]
    public void FloatFilterWeighsTheNewestMostOverAtMostItsSampleCount()
    {
        var f = new GaussianSmoothedFloat(2);
        var published = new List<float>();
        f.ValueCell.ListenUpdates(published.Add);
        // With a single sample its weight is 1, so the value passes through exactly instead of
        // being pulled towards zero.
        Assert.Equal(10f, f.Push(10f));
        Assert.Equal(0.5312094f * 20f + 0.4687906f * 10f, f.Push(20f), 4);
        // The window holds two samples: 10 has dropped out.
        Assert.Equal(0.5312094f * 30f + 0.4687906f * 20f, f.Push(30f), 4);
        Assert.Equal(3, published.Count);
        Assert.Equal(published[^1], f.Value);
    }

    [Fact]
    public void VectorFilterUsesTheSameWeightsPerComponent()
    {
        var f = new GaussianSmoothedVector3(5);
        f.Push(new Vector3(0f, 3f, 0f));
        f.Push(new Vector3(0f, 3f, 0f));
        // Only three of five slots are filled, so the three-sample weights apply: x = 0.364 * 3 =
        // 1.092, while the constant y stays 3.
        Vector3 m = f.Push(new Vector3(3f, 3f, -3f));
        Assert.Equal(0.3640737f * 3f, m.x, 4);
        Assert.Equal(3f, m.y, 4);
        Assert.Equal(-0.3640737f * 3f, m.z, 4);
        Assert.Equal(m, f.Value);
    }
}
