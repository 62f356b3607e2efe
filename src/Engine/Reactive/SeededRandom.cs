namespace Glowlane.Engine.Reactive;

/// <summary>
/// Knuth's subtractive generator (System.Random constructed with a seed is exactly that generator),
/// with our own ranged operations so that sequences are reproducible from a seed.
/// </summary>
public sealed class SeededRandom
{
    readonly Random source;

    public SeededRandom(int seed) { source = new Random(seed); }

    static SeededRandom? sharedInstance;

    /// <summary>Process-wide generator, seeded once from the system tick count when first used.</summary>
    public static SeededRandom shared => sharedInstance ??= new SeededRandom(Environment.TickCount);

    /// <summary>Starts the shared generator again from <paramref name="seed"/>, so a run can be repeated (tests, captures).</summary>
    public static void ReseedShared(int seed) => sharedInstance = new SeededRandom(seed);

    /// <summary>Uniform in [0, 2^31 − 1).</summary>
    public int NextInt() => source.Next();

    /// <summary>Next integer / (2^31 − 1): uniform in [0, 1).</summary>
    public double NextDouble() => source.NextDouble();

    /// <summary><see cref="NextDouble"/> rounded to a float (may round up to 1).</summary>
    public float NextFloat() => (float)source.NextDouble();

    /// <summary>True when the next integer is even.</summary>
    public bool NextBool() => (source.Next() & 1) == 0;

    /// <summary>a + (next integer mod (b − a)), in [a, b); a when b ≤ a (no number is drawn then).</summary>
    public int Range(int a, int b)
    {
        if (b <= a) return a;
        return (int)(a + source.Next() % ((long)b - a));
    }

    /// <summary>a + (b − a) × next float, in [a, b].</summary>
    public float Range(float a, float b) => a + (b - a) * NextFloat();
}
