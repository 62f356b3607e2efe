namespace Glowlane.Engine.Reactive;

/// <summary>
/// Gaussian-weighted mean of the most recent samples, the newest weighted most (weights from
/// <see cref="GaussianWeights"/> over the samples stored so far). The mean is also published as a cell.
/// </summary>
public abstract class GaussianSmoothed<T>
{
    readonly CycleBuffer<T> samples;
    readonly Cell<T> valueCell = new();

    private protected GaussianSmoothed(int sampleCount)
    {
        samples = new CycleBuffer<T>(sampleCount);
        // The filter fills one sample a frame: the weights of each count are made here, not in those frames.
        GaussianWeights.Reserve(sampleCount);
    }

    /// <summary>The latest mean.</summary>
    public T Value => valueCell.Value;

    public ICell<T> ValueCell => valueCell;

    public int sampleCount => samples.capacity;

    /// <summary>Stores <paramref name="x"/> and returns the weighted mean of the samples stored so far.</summary>
    public T Push(T x)
    {
        samples.Push(x);
        T mean = WeightedSum(samples, GaussianWeights.For(samples.Count));
        valueCell.Value = mean;
        return mean;
    }

    /// <summary>Σ w[i] · sample(i) over the weights given.</summary>
    private protected abstract T WeightedSum(CycleBuffer<T> samples, ReadOnlySpan<float> w);
}
