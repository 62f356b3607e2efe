/*
 * Applies one weight to a whole vector, so x, y and z are smoothed alike and equal samples return
 * that vector, up to rounding.
 */
namespace Glowlane.Engine.Reactive;

/// <summary>Gaussian-smoothed 3D vector filter.</summary>
public sealed class GaussianSmoothedVector3(int sampleCount) : GaussianSmoothed<Vector3>(sampleCount)
{
    private protected override Vector3 WeightedSum(CycleBuffer<Vector3> samples, ReadOnlySpan<float> w)
    {
        Vector3 sum = Vector3.zero;
        for (int i = 0; i < w.Length; i++) sum += w[i] * samples.Sample(i);
        return sum;
    }
}
