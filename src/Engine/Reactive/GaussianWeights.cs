namespace Glowlane.Engine.Reactive;

/// <summary>
/// Normalised Gaussian weights w_i = exp(−i² / (2n²)) / Σ_j exp(−j² / (2n²)), i, j = 0 … n−1,
/// computed once per n and shared by every smoothing filter (main thread only).
/// </summary>
public static class GaussianWeights
{
    static float[]?[] cache = new float[]?[32];

    public static ReadOnlySpan<float> For(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(n);
        if (n >= cache.Length) Array.Resize(ref cache, Math.Max(n + 1, cache.Length * 2));
        return cache[n] ??= Compute(n);
    }

    /// <summary>Computes the weights of every count from 1 to <paramref name="n"/> now, so that no later <see cref="For"/> up to it allocates.</summary>
    public static void Reserve(int n)
    {
        for (int i = 1; i <= n; i++) For(i);
    }

    static float[] Compute(int n)
    {
        var w = new double[n];
        double sum = 0;
        double twoNSquared = 2.0 * n * n;
        for (int i = 0; i < n; i++) sum += w[i] = PortableMath.Exp(-(double)i * i / twoNSquared);
        var result = new float[n];
        for (int i = 0; i < n; i++) result[i] = (float)(w[i] / sum);
        return result;
    }
}
