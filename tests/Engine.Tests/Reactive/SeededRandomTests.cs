/*
 * Holds SeededRandom to an exact integer sequence, so a given seed keeps giving the same results.
 * Ran3 rebuilds the sequence independently, and Seed42 pins its first values as literals, which
 * catches a change that hits both implementations alike. The remaining tests check how doubles,
 * floats, booleans and ranges are derived from those integers and how many draws each one uses.
 */
using Glowlane.Engine.Reactive;

namespace Glowlane.Engine.Tests.Reactive;

public class SeededRandomTests
{
    // Checked against Ran3 below, then pinned so that a platform change cannot pass unnoticed.
    static readonly int[] Seed42 = [1434747710, 302596119, 269548474, 1122627734, 361709742, 563913476, 1555655117, 1101493307];

    /// <summary>
    /// The subtractive generator written out from its description: 55 entries, modulus 2^31 − 1, seed mixed
    /// with 161803398, fill index stepping by 21, four warm-up passes. The second pointer starts 21 ahead
    /// (the published ran3 starts it at 31; the platform generator, whose sequence we keep, at 21).
    /// </summary>
    static int[] Ran3(int seed, int count)
    {
        const int MBig = int.MaxValue, MSeed = 161803398;
        var ma = new int[56];
        int mj = MSeed - Math.Abs(seed);
        ma[55] = mj;
        int mk = 1;
        for (int i = 1; i <= 54; i++)
        {
            // 21 and 55 share no factor, so i = 1 to 54 visits each index from 1 to 54 once (21,
            // 42, 8, ...); index 55 already holds the seed value and index 0 is unused.
            int ii = 21 * i % 55;
            ma[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += MBig;
            mj = ma[ii];
        }
        for (int k = 1; k <= 4; k++)
            for (int i = 1; i <= 55; i++)
            {
                // The partner lies 31 places ahead, wrapping within 1 to 55: i = 1 uses 32, i = 25
                // uses 1. Updating in place matters, since later steps read entries already
                // changed in the same pass.
                ma[i] -= ma[1 + (i + 30) % 55];
                if (ma[i] < 0) ma[i] += MBig;
            }
        int next = 0, nextp = 21;
        var result = new int[count];
        for (int n = 0; n < count; n++)
        {
            // Both pointers advance before use, so the first draw reads entries 1 and 22; they
            // wrap from 55 to 1 and keep their distance.
            if (++next == 56) next = 1;
            if (++nextp == 56) nextp = 1;
            int v = ma[next] - ma[nextp];
            if (v < 0) v += MBig;
            // Writing the result back feeds it into later draws, which is what keeps the sequence
            // going beyond the first 55 values.
            ma[next] = v;
            result[n] = v;
        }
        return result;
    }

    [Theory]
    [InlineData(42)]
    [InlineData(0)]
    [InlineData(123456)]
    public void SequenceIsTheSubtractiveGenerator(int seed)
    {
        var r = new SeededRandom(seed);
        // 200 draws go round the 55 entries more than three times, so fed-back values are compared
        // too.
        int[] expected = Ran3(seed, 200);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], r.NextInt());
    }

    [Fact]
    public void SequenceForSeed42IsPinned()
    {
        Assert.Equal(Seed42, Ran3(42, Seed42.Length));
        var r = new SeededRandom(42);
        foreach (int v in Seed42) Assert.Equal(v, r.NextInt());
    }

    [Fact]
    public void DerivedOperationsUseOneIntegerEach()
    {
        const double M = int.MaxValue;
        var r = new SeededRandom(42);
        // The order of these checks matters: each consumes one draw, so an operation using two
        // would shift the index for those after it.
        Assert.Equal(Seed42[0] / M, r.NextDouble(), 12);
        Assert.Equal((float)(Seed42[1] / M), r.NextFloat());
        Assert.Equal(Seed42[2] % 2 == 0, r.NextBool());
        // The upper bound is exclusive, giving a width of 7: 1122627734 % 7 = 4, so the result is
        // 9.
        Assert.Equal(5 + Seed42[3] % 7, r.Range(5, 12));
        Assert.Equal(-1f + 3f * (float)(Seed42[4] / M), r.Range(-1f, 2f));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    public void IntegerRangeGivesTheLowerBoundWhenEmpty(int a, int b)
    {
        var r = new SeededRandom(1);
        Assert.Equal(a, r.Range(a, b));
        // An empty or reversed range must not consume a draw: the next integer is still the first
        // one for seed 1.
        Assert.Equal(new SeededRandom(1).NextInt(), r.NextInt());
    }

    [Fact]
    public void IntegerRangeStaysInsideAndSurvivesTheWidestSpan()
    {
        var r = new SeededRandom(7);
        for (int i = 0; i < 1000; i++)
        {
            int v = r.Range(-3, 4);
            Assert.InRange(v, -3, 3);
            // The width here is 2^32 - 1, which overflows an int, so the range has to be computed
            // in a wider type.
            int w = r.Range(int.MinValue, int.MaxValue);
            Assert.InRange(w, int.MinValue, int.MaxValue - 1);
        }
    }

    [Fact]
    public void SharedGeneratorIsOneInstance() => Assert.Same(SeededRandom.shared, SeededRandom.shared);
}
