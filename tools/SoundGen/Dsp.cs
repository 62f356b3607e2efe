namespace SoundGen;

/// <summary>
/// The building blocks. Everything is plain arithmetic on doubles in a fixed order (no threads, no
/// clock, a seeded generator), so a sound renders to the same bytes every time. Loops use whole
/// cycles per loop (<see cref="Cycle"/>) and envelopes measured modulo the loop, so a loop's source
/// is periodic by construction.
/// </summary>
public static class Dsp
{
    public const int Rate = 44100;
    const double TwoPi = 2 * Math.PI, HalfPi = Math.PI / 2;

    /// <summary>Sine by range reduction and a Taylor polynomial (error below 1e-9), independent of the platform's math library.</summary>
    public static double Sin(double x)
    {
        x -= TwoPi * Math.Floor(x / TwoPi + 0.5);
        if (x > HalfPi) x = Math.PI - x;
        else if (x < -HalfPi) x = -Math.PI - x;
        double x2 = x * x;
        return x * (1 + x2 * (-1.0 / 6 + x2 * (1.0 / 120 + x2 * (-1.0 / 5040 + x2 * (1.0 / 362880 + x2 * (-1.0 / 39916800 + x2 * (1.0 / 6227020800.0)))))));
    }

    /// <summary>Sine at <paramref name="cycles"/> whole cycles per loop of <paramref name="length"/> samples, at sample <paramref name="n"/>: exactly periodic.</summary>
    public static double Cycle(long cycles, long n, long length, double phase = 0) =>
        Sin(TwoPi * ((cycles * n) % length) / length + phase);

    /// <summary>The whole number of cycles per loop nearest to <paramref name="hz"/>.</summary>
    public static long CyclesFor(double hz, int length) => (long)Math.Round(hz * length / Rate);

    /// <summary>Frequency of a note: 69 is A4 (440 Hz).</summary>
    public static double Note(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>A linear attack, then an exponential decay with time constant <paramref name="tau"/>; 0 before the start.</summary>
    public static double Pluck(double t, double attack, double tau)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return Math.Exp(-(t - attack) / tau);
    }

    /// <summary>Attack, hold and release as raised cosines: a swelling note of <paramref name="length"/> seconds.</summary>
    public static double Swell(double t, double attack, double length, double release)
    {
        if (t < 0 || t > length + release) return 0;
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        if (t <= length) return 1;
        return 0.5 + 0.5 * Math.Cos(Math.PI * (t - length) / release);
    }

    /// <summary>Uniform noise in [-1, 1) from a seeded xorshift generator.</summary>
    public static double[] Noise(int length, uint seed)
    {
        var a = new double[length];
        uint s = seed == 0 ? 0x9E3779B9u : seed;
        for (int i = 0; i < length; i++)
        {
            s ^= s << 13;
            s ^= s >> 17;
            s ^= s << 5;
            a[i] = s / 2147483648.0 - 1;
        }
        return a;
    }

    /// <summary>A one-pole low-pass in place (state carried across the buffer).</summary>
    public static void LowPass(double[] a, double hz)
    {
        double k = 1 - Math.Exp(-TwoPi * hz / Rate), y = 0;
        for (int i = 0; i < a.Length; i++) a[i] = y += k * (a[i] - y);
    }

    /// <summary>A one-pole high-pass in place.</summary>
    public static void HighPass(double[] a, double hz)
    {
        double k = 1 - Math.Exp(-TwoPi * hz / Rate), y = 0;
        for (int i = 0; i < a.Length; i++)
        {
            y += k * (a[i] - y);
            a[i] -= y;
        }
    }

    /// <summary>
    /// A small Schroeder reverb (four damped combs, two all-passes) mixed in at <paramref name="wet"/>;
    /// <paramref name="feedback"/> sets the length of the tail.
    /// </summary>
    public static void Reverb(double[] a, double wet, double feedback, double damping = 0.3)
    {
        int[] combs = [1557, 1617, 1491, 1422], passes = [556, 225];
        var combLines = combs.Select(n => new double[n]).ToArray();
        var passLines = passes.Select(n => new double[n]).ToArray();
        var combAt = new int[combs.Length];
        var passAt = new int[passes.Length];
        var combLow = new double[combs.Length];
        for (int i = 0; i < a.Length; i++)
        {
            double input = a[i] * 0.25, sum = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                double[] line = combLines[c];
                double y = line[combAt[c]];
                combLow[c] = y * (1 - damping) + combLow[c] * damping;
                line[combAt[c]] = input + combLow[c] * feedback;
                if (++combAt[c] == line.Length) combAt[c] = 0;
                sum += y;
            }
            for (int p = 0; p < passes.Length; p++)
            {
                double[] line = passLines[p];
                double delayed = line[passAt[p]];
                double x = sum + delayed * 0.5;
                line[passAt[p]] = x;
                sum = delayed - x * 0.5;
                if (++passAt[p] == line.Length) passAt[p] = 0;
            }
            a[i] += wet * sum;
        }
    }

    /// <summary>
    /// Runs a periodic source through stateful effects as if it had always been looping: the effects see three
    /// periods and the last one is kept, so tails wrap from the loop's end into its start.
    /// </summary>
    public static double[] Looped(double[] period, Action<double[]> effects)
    {
        int n = period.Length;
        var run = new double[3 * n];
        for (int i = 0; i < run.Length; i++) run[i] = period[i % n];
        effects(run);
        return run[(2 * n)..];
    }

    /// <summary>Fades the first <paramref name="seconds"/> in so a one-shot starts from silence.</summary>
    public static void FadeIn(double[] a, double seconds)
    {
        int n = Math.Min(a.Length, Samples(seconds));
        for (int i = 0; i < n; i++) a[i] *= (double)i / n;
    }

    /// <summary>Fades the last <paramref name="seconds"/> out so a one-shot ends on silence.</summary>
    public static void FadeOut(double[] a, double seconds)
    {
        int n = Math.Min(a.Length, Samples(seconds));
        for (int i = 0; i < n; i++) a[a.Length - 1 - i] *= (double)i / n;
    }

    /// <summary>Scales to a peak of <paramref name="peakDb"/> dBFS and rounds to 16-bit samples.</summary>
    public static short[] ToPcm(double[] a, double peakDb)
    {
        double peak = 0;
        foreach (double x in a) peak = Math.Max(peak, Math.Abs(x));
        double scale = peak == 0 ? 0 : Math.Pow(10, peakDb / 20) / peak;
        var pcm = new short[a.Length];
        for (int i = 0; i < a.Length; i++) pcm[i] = (short)Math.Round(a[i] * scale * 32767, MidpointRounding.AwayFromZero);
        return pcm;
    }

    /// <summary>
    /// Halves the rate of a loop of even length: a windowed-sinc low-pass at 10 kHz (65 taps, Blackman window) read
    /// round the loop, so the seam stays seamless, then every second sample.
    /// </summary>
    public static double[] HalveLoop(double[] a)
    {
        if (a.Length % 2 != 0) throw new ArgumentException($"a loop of {a.Length} samples cannot be halved");
        const int Side = 32;
        var taps = new double[2 * Side + 1];
        double cutoff = 10000.0 / Rate, total = 0;
        for (int k = -Side; k <= Side; k++)
        {
            double sinc = k == 0 ? 2 * cutoff : Sin(TwoPi * cutoff * k) / (Math.PI * k);
            double w = (double)(k + Side) / (2 * Side);
            double window = 0.42 - 0.5 * Sin(TwoPi * w + HalfPi) + 0.08 * Sin(2 * TwoPi * w + HalfPi);
            total += taps[k + Side] = sinc * window;
        }
        var half = new double[a.Length / 2];
        for (int m = 0; m < half.Length; m++)
        {
            double sum = 0;
            for (int k = -Side; k <= Side; k++) sum += taps[k + Side] * a[((2 * m + k) % a.Length + a.Length) % a.Length];
            half[m] = sum / total;
        }
        return half;
    }
}
