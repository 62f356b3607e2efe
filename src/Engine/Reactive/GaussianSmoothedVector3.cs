namespace Glowlane.Engine.Reactive;

/// <summary>Gaussian-weighted mean of the most recent 3D samples, the newest weighted most.</summary>
public sealed class GaussianSmoothedVector3
{
    readonly CycleBuffer<Vector3> samples;
    readonly Cell<Vector3> valueCell = new();

    public GaussianSmoothedVector3(int sampleCount) { samples = new CycleBuffer<Vector3>(sampleCount); }

    /// <summary>The latest mean.</summary>
    public Vector3 Value => valueCell.Value;

    public ICell<Vector3> ValueCell => valueCell;

    public int sampleCount => samples.capacity;

    /// <summary>Stores <paramref name="x"/> and returns the weighted mean of the samples stored so far.</summary>
    public Vector3 Push(Vector3 x)
    {
        samples.Push(x);
        int n = samples.Count;
        ReadOnlySpan<float> w = GaussianWeights.For(n);
        Vector3 mean = Vector3.zero;
        for (int i = 0; i < n; i++) mean += w[i] * samples.Sample(i);
        valueCell.Value = mean;
        return mean;
    }
}
