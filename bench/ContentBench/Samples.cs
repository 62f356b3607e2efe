namespace Glowlane.ContentBench;

/// <summary>Timings (ms) and allocations (bytes) of repeated runs of one side of a comparison.</summary>
sealed class Samples(string name)
{
    readonly List<double> ms = new();
    readonly List<long> bytes = new();

    public string name { get; } = name;
    public int count => ms.Count;

    public void Add(double milliseconds, long allocated)
    {
        ms.Add(milliseconds);
        bytes.Add(allocated);
    }

    public void Clear()
    {
        ms.Clear();
        bytes.Clear();
    }

    public double Min => ms.Min();

    /// <summary>
    /// The median over runs of this side's time divided by <paramref name="other"/>'s in the same round: a load that
    /// drifts across the rounds cancels out of each pair.
    /// </summary>
    public double PairedRatio(Samples other) => MedianOf(ms.Zip(other.ms, (a, b) => a / b).ToList());
    public double Median => MedianOf(new List<double>(ms));
    public double MedianBytes => MedianOf(bytes.Select(x => (double)x).ToList());

    /// <summary>Whether the last <paramref name="window"/> runs lie within <paramref name="spread"/> of their fastest.</summary>
    public bool Settled(int window, double spread)
    {
        if (ms.Count < window) return false;
        var last = ms.Skip(ms.Count - window).ToList();
        return (last.Max() - last.Min()) / last.Min() <= spread;
    }

    static double MedianOf(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
