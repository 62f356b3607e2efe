namespace Glowlane.Engine;

/// <summary>
/// The master bus's peak limiter: a look-ahead brick wall at <see cref="CeilingDb"/>. Each frame's needed gain (ceiling
/// over the louder channel's peak) goes through a running minimum over the look-ahead, an exponential release back
/// to 1 and a moving average of the look-ahead's length; the signal is delayed by that length, so the gain has
/// already come down when a peak arrives and never steps. Whatever rounding leaves over the ceiling is clamped.
/// Fixed buffers, plain float arithmetic in a fixed order: deterministic and allocation-free.
/// </summary>
public sealed class MasterLimiter
{
    public const float CeilingDb = -1f;
    /// <summary>Look-ahead (and latency) in frames: about 2.9 ms at 44.1 kHz.</summary>
    public const int Lookahead = 128;
    const float ReleaseSeconds = 0.12f;

    /// <summary>10^(−1/20): written out, so no platform's math library can move it by a bit.</summary>
    const float ceiling = 0.8912509f;
    readonly float release;
    // needed gain over the last Lookahead + 1 frames, the smoothed gain over the last Lookahead, the delayed frames
    readonly float[] needed = new float[Lookahead + 1], smoothed = new float[Lookahead], delayL = new float[Lookahead], delayR = new float[Lookahead];
    int neededAt, at, sinceReduction;
    float envelope;
    double sum;

    public MasterLimiter(int rate)
    {
        // 1 − e^(−x) for the small x of one frame, by its series: the same bits on every machine.
        double x = 1.0 / (ReleaseSeconds * rate);
        release = (float)(x - x * x / 2 + x * x * x / 6);
        Reset();
    }

    /// <summary>The ceiling as a linear peak (about 0.891).</summary>
    public static float ceilingLinear => ceiling;

    /// <summary>The smallest gain applied since <see cref="TakeMinimumGain"/> last ran (1: untouched).</summary>
    public float minimumGain { get; private set; } = 1f;

    /// <summary>Returns <see cref="minimumGain"/> and starts a new measurement.</summary>
    public float TakeMinimumGain()
    {
        float g = minimumGain;
        minimumGain = 1f;
        return g;
    }

    public void Reset()
    {
        Array.Fill(needed, 1f);
        Array.Fill(smoothed, 1f);
        Array.Clear(delayL);
        Array.Clear(delayR);
        neededAt = at = 0;
        sinceReduction = Lookahead + 1;
        envelope = 1f;
        sum = Lookahead;
    }

    /// <summary>Limits <paramref name="left"/> and <paramref name="right"/> in place (they come out <see cref="Lookahead"/> frames late).</summary>
    public void Process(Span<float> left, Span<float> right)
    {
        for (int i = 0; i < left.Length; i++)
        {
            float l = left[i], r = right[i];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > ceiling ? ceiling / peak : 1f;
            needed[neededAt] = need;
            if (++neededAt == needed.Length) neededAt = 0;
            // Quiet stretches skip the scan: nothing in the window asks for less than 1.
            float least = 1f;
            if (need < 1f) sinceReduction = 0;
            else if (sinceReduction <= Lookahead) sinceReduction++;
            if (sinceReduction <= Lookahead)
                foreach (float n in needed) least = MathF.Min(least, n);
            envelope = least < envelope ? least : envelope + (least - envelope) * release;
            sum += envelope - smoothed[at];
            smoothed[at] = envelope;
            float gain = MathF.Min(1f, (float)(sum / Lookahead));
            if (gain < minimumGain) minimumGain = gain;
            left[i] = Math.Clamp(delayL[at] * gain, -ceiling, ceiling);
            right[i] = Math.Clamp(delayR[at] * gain, -ceiling, ceiling);
            delayL[at] = l;
            delayR[at] = r;
            if (++at == Lookahead) at = 0;
        }
    }
}
