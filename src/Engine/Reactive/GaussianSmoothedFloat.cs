/*
 * Push passes one weight per stored sample, so a buffer still filling is averaged over only what
 * it holds.
 */
namespace Glowlane.Engine.Reactive;

/// <summary>Gaussian-smoothed float filter.</summary>
public sealed class GaussianSmoothedFloat(int sampleCount) : GaussianSmoothed<float>(sampleCount)
{
    private protected override float WeightedSum(CycleBuffer<float> samples, ReadOnlySpan<float> w)
    {
        float sum = 0f;
        for (int i = 0; i < w.Length; i++) sum += w[i] * samples.Sample(i);
        return sum;
    }
}
