using static SoundGen.Dsp;

namespace SoundGen;

/// <summary>One sound: where it goes under assets/, whether it loops, its peak level, and how it is made.</summary>
public sealed record Sound(string path, bool loop, double peakDb, Func<double[]> render)
{
    public string name => Path.GetFileNameWithoutExtension(path);

    /// <summary>The finished WAV file: 16-bit PCM, mono, 44.1 kHz.</summary>
    public byte[] Build() => Glowlane.Engine.WavFile.Encode(ToPcm(render(), peakDb), 1, Rate);
}

/// <summary>Every sound of the game. Effects are short and glassy; each visual scene has a music loop in its mood.</summary>
public static class Sounds
{
    const string Effects = "Resources/Sounds/", Music = "Resources/Sounds/Music/";

    /// <summary>Semitones over A5 of the hit at each multiplier step: a rising major pentatonic.</summary>
    static readonly int[] HitSteps = [0, 2, 4, 7, 9];

    public static readonly IReadOnlyList<Sound> All =
    [
        .. HitSteps.Select((step, i) => new Sound($"{Effects}Hit{i + 1}.wav", false, -4, () => Hit(i, step))),
        new($"{Effects}Miss.wav", false, -9, Miss),
        new($"{Effects}LineComplete.wav", false, -4, LineComplete),
        new($"{Effects}UltimateStart.wav", false, -4, UltimateStart),
        new($"{Effects}UltimateLoop.wav", true, -6, UltimateLoop),
        new($"{Effects}StarPop.wav", false, -5, StarPop),
        new($"{Effects}MenuClick.wav", false, -8, MenuClick),
        new($"{Music}City.wav", true, -6, City),
        new($"{Music}Dunes.wav", true, -6, Dunes),
        new($"{Music}Glacier.wav", true, -6, Glacier),
        new("Bundles/scene-aurora/Aurora/Sounds/Music.wav", true, -6, Aurora),
    ];

    public static Sound Named(string name) =>
        All.FirstOrDefault(s => s.name == name || s.path.EndsWith($"/{name}.wav", StringComparison.Ordinal))
        ?? throw new ArgumentException($"no sound \"{name}\"");

    // Free-bar modes (a glockenspiel's inharmonic partials) plus an octave: bright and glassy.
    static readonly (double ratio, double amp, double tau)[] GlassPartials =
        [(1, 1, 0.9), (2, 0.22, 0.5), (2.756, 0.4, 0.32), (5.404, 0.2, 0.14), (8.933, 0.1, 0.07)];

    /// <summary>A struck glass bar of fundamental <paramref name="hz"/>; <paramref name="ring"/> scales how long it rings.</summary>
    static Func<double, double> Glass(double hz, double ring) => t =>
    {
        double sum = 0;
        foreach (var (ratio, amp, tau) in GlassPartials)
            if (hz * ratio < 18000) sum += amp * Sin(2 * Math.PI * hz * ratio * t) * Pluck(t, 0.0015, tau * ring);
        return sum;
    };

    /// <summary>Adds <paramref name="voice"/>(t) for <paramref name="seconds"/> from sample <paramref name="onset"/>, wrapping round a loop or cut at the end.</summary>
    static void Add(double[] a, int onset, double seconds, Func<double, double> voice, double gain = 1, bool wrap = false)
    {
        int n = Samples(seconds), taper = Math.Min(n, Samples(0.01));
        for (int i = 0; i < n; i++)
        {
            int at = onset + i;
            if (at >= a.Length)
            {
                if (!wrap) break;
                at %= a.Length;
            }
            // The last 10 ms fade out, so a note cut at its end does not click.
            double fade = i < n - taper ? 1 : (double)(n - i) / taper;
            a[at] += gain * fade * voice((double)i / Rate);
        }
    }

    /// <summary>
    /// A sustained synth tone over a whole loop: <paramref name="harmonics"/> partials falling as 1/h^<paramref name="tilt"/>,
    /// three copies a cycle apart (a slow chorus), shaped by <paramref name="envelope"/>(sample).
    /// </summary>
    static void Pad(double[] a, double hz, double gain, int harmonics, double tilt, Func<int, double> envelope)
    {
        int length = a.Length;
        long k = CyclesFor(hz, length);
        for (int n = 0; n < length; n++)
        {
            double env = envelope(n);
            if (env == 0) continue;
            double sum = 0;
            for (int copy = -1; copy <= 1; copy++)
                for (int h = 1; h <= harmonics; h++)
                    if (h * hz < 16000) sum += Cycle(h * (k + copy), n, length, copy * 2.1 + h) / Math.Pow(h, tilt);
            a[n] += gain * env * sum / 3;
        }
    }

    static double[] Hit(int index, int semitones)
    {
        double hz = Note(81 + semitones);
        var a = new double[Samples(0.45)];
        Add(a, 0, 0.45, Glass(hz, 0.5));
        // A sparkle an octave and a fifth up grows with the multiplier.
        Add(a, 0, 0.45, Glass(hz * 3, 0.25), 0.08 * (index + 1));
        double[] click = Noise(Samples(0.004), 11 + (uint)index);
        HighPass(click, 4000);
        for (int i = 0; i < click.Length; i++) a[i] += 0.25 * click[i] * (1 - (double)i / click.Length);
        FadeIn(a, 0.0005);
        FadeOut(a, 0.02);
        return a;
    }

    static double[] Miss()
    {
        var a = new double[Samples(0.45)];
        double phase = 0;
        for (int i = 0; i < a.Length; i++)
        {
            double t = (double)i / Rate;
            // A low tone sagging from 150 to 70 Hz: soft, a let-down rather than an alarm.
            phase += 2 * Math.PI * (70 + 80 * Math.Exp(-t / 0.08)) / Rate;
            a[i] = (Sin(phase) + 0.2 * Sin(2 * phase)) * Pluck(t, 0.008, 0.12);
        }
        double[] thud = Noise(a.Length, 23);
        LowPass(thud, 300);
        LowPass(thud, 300);
        for (int i = 0; i < a.Length; i++) a[i] += 1.5 * thud[i] * Pluck((double)i / Rate, 0.004, 0.05);
        FadeOut(a, 0.05);
        return a;
    }

    static double[] LineComplete()
    {
        var a = new double[Samples(1.3)];
        // A major arpeggio up to the octave.
        double[] notes = [81, 85, 88, 93];
        for (int i = 0; i < notes.Length; i++) Add(a, Samples(0.065 * i), 1.3, Glass(Note(notes[i]), 1.1), 0.7 + 0.1 * i);
        Reverb(a, 0.25, 0.72);
        FadeOut(a, 0.1);
        return a;
    }

    static double[] UltimateStart()
    {
        var a = new double[Samples(1.7)];
        double[] chord = [57, 64, 69, 73];
        const double rise = 0.9;
        for (int v = 0; v < chord.Length; v++)
        {
            double target = Note(chord[v]);
            var phases = new double[10];
            for (int i = 0; i < Samples(1.2); i++)
            {
                double t = (double)i / Rate;
                double climb = t < rise ? 1 - Math.Pow(1 - t / rise, 2) : 1;
                double hz = target * Math.Pow(2, climb - 1);
                // The filter opens as the chord climbs: more harmonics reach the ear.
                double bright = 2 + 8 * climb, sum = 0;
                for (int h = 1; h <= phases.Length; h++)
                {
                    phases[h - 1] += 2 * Math.PI * hz * h / Rate;
                    double w = Math.Clamp(bright - h + 1, 0, 1);
                    if (w > 0) sum += w * Sin(phases[h - 1] + v) / h;
                }
                double env = Math.Min(1, t / rise) * (t < rise ? 1 : Math.Exp(-(t - rise) / 0.12));
                a[i] += 0.25 * env * sum;
            }
        }
        int top = Samples(rise);
        Add(a, top, 0.8, Glass(Note(93), 1.2), 0.9);
        Add(a, top, 0.8, Glass(Note(100), 1.0), 0.5);
        Reverb(a, 0.3, 0.75);
        FadeOut(a, 0.15);
        return a;
    }

    static double[] UltimateLoop()
    {
        // 120 bpm, 16 beats: a driving sixteenth-note arpeggio over a pumping bass.
        var a = new double[Samples(8)];
        double beat = 0.5;
        double[] arp = [69, 73, 76, 81, 76, 73, 69, 76];
        for (int s = 0; s < 64; s++)
            Add(a, Samples(s * beat / 4), 0.4, Glass(Note(arp[s % 8] + (s / 32) * 2), 0.18), s % 4 == 0 ? 0.6 : 0.35, wrap: true);
        double[] roots = [45, 47];
        for (int b = 0; b < 16; b++)
        {
            double hz = Note(roots[b / 8]);
            Add(a, Samples(b * beat), beat, t => (Sin(2 * Math.PI * hz * t) + 0.3 * Sin(4 * Math.PI * hz * t)) * Pluck(t, 0.004, 0.15), 0.8, wrap: true);
        }
        Pad(a, Note(69), 0.12, 5, 1.2, n => 0.6 + 0.4 * Pump(n, beat));
        Pad(a, Note(76), 0.1, 5, 1.2, n => 0.6 + 0.4 * Pump(n, beat));
        return Looped(a, x => Reverb(x, 0.2, 0.7));
    }

    /// <summary>0 right on each beat rising back to 1: the pad ducks under the pulse.</summary>
    static double Pump(int n, double beat)
    {
        double t = (double)n / Rate % beat;
        return 1 - Math.Exp(-t / 0.1);
    }

    static double[] StarPop()
    {
        var a = new double[Samples(0.35)];
        double phase = 0;
        for (int i = 0; i < a.Length; i++)
        {
            double t = (double)i / Rate;
            // A quick upward blip, 500 to 1500 Hz in about 40 ms.
            phase += 2 * Math.PI * (1500 - 1000 * Math.Exp(-t / 0.015)) / Rate;
            a[i] = Sin(phase) * Pluck(t, 0.002, 0.05);
        }
        Add(a, Samples(0.03), 0.3, Glass(Note(96), 0.2), 0.5);
        FadeOut(a, 0.03);
        return a;
    }

    static double[] MenuClick()
    {
        var a = new double[Samples(0.06)];
        Add(a, 0, 0.06, t => Sin(2 * Math.PI * 1800 * t) * Pluck(t, 0.0005, 0.008) + 0.4 * Sin(2 * Math.PI * 900 * t) * Pluck(t, 0.0005, 0.012));
        double[] tick = Noise(Samples(0.002), 5);
        HighPass(tick, 3000);
        for (int i = 0; i < tick.Length; i++) a[i] += 0.3 * tick[i];
        FadeIn(a, 0.0005);
        FadeOut(a, 0.01);
        return a;
    }

    static double[] City()
    {
        // Midnight city, 120 bpm, 16 beats (8 s): cool pads from Am9 to Fmaj7, an eighth-note pulse, soft off-beat ticks.
        var a = new double[Samples(8)];
        int half = a.Length / 2, fade = Samples(0.5);
        double[][] chords = [[57, 60, 64, 67, 71], [53, 57, 60, 64, 71]];
        double[] roots = [45, 41];
        for (int c = 0; c < 2; c++)
        {
            int from = c * half;
            foreach (double note in chords[c])
                Pad(a, Note(note), 0.1, 6, 1.5, n => ChordWindow(n, from, half, fade, a.Length) * (0.7 + 0.3 * Pump(n, 0.5)));
        }
        for (int e = 0; e < 32; e++)
        {
            double hz = Note(roots[e / 16] + (e % 4 == 3 ? 12 : 0));
            Add(a, Samples(e * 0.25), 0.25, t => Square(hz, t) * Pluck(t, 0.003, 0.07), 0.35, wrap: true);
        }
        double[] hiss = Looped(Noise(a.Length, 7), x => HighPass(x, 6000));
        for (int b = 0; b < 16; b++)
        {
            int at = Samples(b * 0.5 + 0.25);
            for (int i = 0; i < Samples(0.05); i++) a[(at + i) % a.Length] += 0.12 * hiss[(at + i) % a.Length] * Pluck((double)i / Rate, 0.001, 0.012);
        }
        return Looped(a, x => Reverb(x, 0.22, 0.75));
    }

    /// <summary>A soft square: odd harmonics, quickly falling.</summary>
    static double Square(double hz, double t) =>
        Sin(2 * Math.PI * hz * t) + 0.2 * Sin(6 * Math.PI * hz * t) + 0.06 * Sin(10 * Math.PI * hz * t);

    /// <summary>1 over [from, from + span), crossfading over <paramref name="fade"/> samples at both ends, around a loop of <paramref name="length"/>.</summary>
    static double ChordWindow(int n, int from, int span, int fade, int length)
    {
        int t = ((n - from) % length + length) % length;
        if (t < span - fade / 2) return t < fade / 2 ? 0.5 + 0.5 * Sin(Math.PI * t / fade) : 1;
        if (t < span + fade / 2) return 0.5 - 0.5 * Sin(Math.PI * (t - span) / fade);
        int back = length - t;
        return back < fade / 2 ? 0.5 - 0.5 * Sin(Math.PI * back / fade) : 0;
    }

    static double[] Dunes()
    {
        // Ember dunes, 80 bpm, 16 beats (12 s): a warm drone on D and A, a slow reed line, a soft thump every two beats.
        var a = new double[Samples(12)];
        int length = a.Length;
        foreach (double note in new double[] { 38, 45, 50 })
            Pad(a, Note(note), note == 38 ? 0.3 : 0.18, 8, 2, n => 0.8 + 0.2 * Cycle(1, n, length, -Math.PI / 2));
        const double beat = 0.75;
        (double note, double start, double beats)[] line = [(62, 0, 3), (63, 4, 2), (66, 6, 2), (67, 8, 3), (66, 12, 2), (63, 14, 2)];
        foreach (var (note, start, beats) in line)
        {
            double hz = Note(note), hold = beats * beat;
            Add(a, Samples(start * beat), hold + 0.5, t =>
            {
                // A gentle vibrato that fades in.
                double p = 2 * Math.PI * hz * t + 0.25 * Math.Min(1, t / 0.6) * Sin(2 * Math.PI * 5 * t);
                return (Sin(p) + 0.3 * Sin(2 * p) + 0.1 * Sin(3 * p)) * Swell(t, 0.3, hold, 0.5);
            }, 0.22, wrap: true);
        }
        for (int b = 0; b < 16; b += 2)
        {
            Add(a, Samples(b * beat), 0.6, t =>
            {
                double p = 2 * Math.PI * (50 * t + 40 * 0.05 * (1 - Math.Exp(-t / 0.05)));
                return Sin(p) * Pluck(t, 0.005, 0.14);
            }, b % 4 == 0 ? 0.5 : 0.3, wrap: true);
        }
        // Noise of a loop is filtered as a loop too, or the filter's start would click at the seam.
        double[] breath = Looped(Noise(length, 31), x =>
        {
            LowPass(x, 900);
            LowPass(x, 900);
        });
        for (int n = 0; n < length; n++) a[n] += 0.25 * breath[n] * (0.5 + 0.5 * Cycle(2, n, length));
        return Looped(a, x =>
        {
            LowPass(x, 5000);
            Reverb(x, 0.3, 0.8, 0.45);
        });
    }

    static double[] Glacier()
    {
        // Glacier, 96 bpm, 16 beats (10 s): sparse glass bells in E major pentatonic over an airy mist and a quiet fifth.
        var a = new double[Samples(10)];
        int length = a.Length;
        const double beat = 0.625;
        (double beat, double note, double gain)[] bells =
            [(0, 88, 0.8), (1.5, 83, 0.5), (3, 80, 0.6), (4, 85, 0.7), (6, 83, 0.5), (7.5, 78, 0.45), (10, 76, 0.6), (12, 80, 0.55), (13.5, 83, 0.4)];
        foreach (var (at, note, gain) in bells) Add(a, Samples(at * beat), 3, Glass(Note(note), 2.2), gain, wrap: true);
        Pad(a, Note(64), 0.12, 3, 2, n => 0.7 + 0.3 * Cycle(1, n, length));
        Pad(a, Note(71), 0.08, 3, 2, n => 0.7 + 0.3 * Cycle(1, n, length, Math.PI));
        double[] noise = Noise(length, 17);
        double[] mist = Looped(noise, x => LowPass(x, 3500)), low = Looped(noise, x => LowPass(x, 700));
        for (int n = 0; n < length; n++) a[n] += 0.35 * (mist[n] - low[n]) * (0.55 + 0.45 * Cycle(2, n, length));
        return Looped(a, x => Reverb(x, 0.5, 0.84, 0.2));
    }

    static double[] Aurora()
    {
        // Northern lights, 60 bpm, 8 beats (8 s; the bundle stays small): two chords swelling in turn, shimmering overtones,
        // a few high sparkles.
        var a = new double[Samples(8)];
        int length = a.Length;
        double[] first = [50, 57, 66, 73], second = [47, 54, 62, 69];
        // sin² and cos² of one half-turn per loop: one chord rises as the other fades, the sum stays level.
        foreach (double note in first) Pad(a, Note(note), 0.12, 4, 1.8, n => Square01(Cycle(1, n, 2L * length)));
        foreach (double note in second) Pad(a, Note(note), 0.12, 4, 1.8, n => 1 - Square01(Cycle(1, n, 2L * length)));
        long[] shimmer = [44, 48, 52, 56];
        double[] tones = [Note(78), Note(81), Note(85), Note(90)];
        for (int s = 0; s < tones.Length; s++)
        {
            long k = CyclesFor(tones[s], length), rate = shimmer[s];
            int index = s;
            for (int n = 0; n < length; n++)
            {
                double tremolo = 0.5 + 0.5 * Cycle(rate, n, length, index);
                double swell = index % 2 == 0 ? Square01(Cycle(1, n, 2L * length)) : 1 - Square01(Cycle(1, n, 2L * length));
                a[n] += 0.035 * tremolo * swell * Cycle(k, n, length, index);
            }
        }
        foreach (var (at, note) in new (double, double)[] { (1.5, 93), (3.5, 90), (5.5, 97), (7, 93) })
            Add(a, Samples(at), 3, Glass(Note(note), 1.6), 0.18, wrap: true);
        return Looped(a, x => Reverb(x, 0.5, 0.86, 0.25));
    }

    static double Square01(double sine) => sine * sine;
}
