namespace Glowlane.Engine.Reactive;

/// <summary>Gaussian-weighted mean of the most recent samples, the newest weighted most.</summary>
public sealed class GaussianSmoothedFloat
{
    readonly CycleBuffer<float> samples;
    readonly Cell<float> valueCell = new();

    public GaussianSmoothedFloat(int sampleCount) { samples = new CycleBuffer<float>(sampleCount); }

    /// <summary>The latest mean.</summary>
    public float Value => valueCell.Value;

    public ICell<float> ValueCell => valueCell;

    public int sampleCount => samples.capacity;

    /// <summary>Stores <paramref name="x"/> and returns the weighted mean of the samples stored so far.</summary>
    public float Push(float x)
    {
        samples.Push(x);
        int n = samples.Count;
        ReadOnlySpan<float> w = GaussianWeights.For(n);
        float mean = 0f;
        for (int i = 0; i < n; i++) mean += w[i] * samples.Sample(i);
        valueCell.Value = mean;
        return mean;
    }
}
