using static SoundGen.Dsp;

namespace SoundGen;

/// <summary>
/// One sound: where it goes under assets/, whether it loops, its peak level, how it is made (at <see cref="Dsp.Rate"/>)
/// and the rate it is stored at (music: half, which halves the files of minute-long loops).
/// </summary>
public sealed record Sound(string path, bool loop, double peakDb, Func<double[]> render, int rate = Rate)
{
    public string name => Path.GetFileNameWithoutExtension(path);

    /// <summary>The finished WAV file: 16-bit PCM, mono, at <see cref="rate"/>.</summary>
    public byte[] Build()
    {
        double[] a = render();
        if (rate != Rate) a = HalveLoop(a);
        return Glowlane.Engine.WavFile.Encode(ToPcm(a, peakDb), 1, rate);
    }
}

/// <summary>Every sound of the game. Effects are short and glassy; each visual scene has a music loop in its mood.</summary>
public static class Sounds
{
    const string Effects = "Resources/Sounds/", Music = "Resources/Sounds/Music/";
    /// <summary>Scene music is stored at 22.05 kHz: a minute of it is 2.6 MB.</summary>
    public const int MusicRate = Rate / 2;

    /// <summary>Semitones over A5 of the hit at each multiplier step: a rising major pentatonic.</summary>
    static readonly int[] HitSteps = [0, 2, 4, 7, 9];

    public static readonly IReadOnlyList<Sound> All =
    [
        .. HitSteps.Select((step, i) => new Sound($"{Effects}Hit{i + 1}.wav", false, -4, () => Hit(i, step))),
        new($"{Effects}Miss.wav", false, -6, Miss),
        new($"{Effects}LineComplete.wav", false, -4, LineComplete),
        new($"{Effects}UltimateStart.wav", false, -4, UltimateStart),
        new($"{Effects}UltimateLoop.wav", true, -6, UltimateLoop),
        new($"{Effects}StarPop.wav", false, -5, StarPop),
        new($"{Effects}MenuClick.wav", false, -8, MenuClick),
        new($"{Music}City.wav", true, -6, City, MusicRate),
        new($"{Music}Dunes.wav", true, -6, Dunes, MusicRate),
        new($"{Music}Glacier.wav", true, -6, Glacier, MusicRate),
        new("Bundles/scene-aurora/Aurora/Sounds/Music.wav", true, -6, Aurora, MusicRate),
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
            if (env != 0) a[n] += gain * env * PadSample(hz, k, n, length, harmonics, tilt);
        }
    }

    /// <summary>Sample <paramref name="n"/> of a pad tone of <paramref name="k"/> cycles per loop (about <paramref name="hz"/>).</summary>
    static double PadSample(double hz, long k, int n, int length, int harmonics, double tilt)
    {
        double sum = 0;
        for (int copy = -1; copy <= 1; copy++)
            for (int h = 1; h <= harmonics; h++)
                if (h * hz < 16000) sum += Cycle(h * (k + copy), n, length, copy * 2.1 + h) / Math.Pow(h, tilt);
        return sum / 3;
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
        // Nothing like a hit (a clean glass bar up high): a buzzy, dissonant pair of low tones a semitone apart that
        // sags by most of an octave, a dry crunch at its start and a muffled thud under it. A let-down, not an alarm.
        var a = new double[Samples(0.5)];
        double p1 = 0, p2 = 0;
        for (int i = 0; i < a.Length; i++)
        {
            double t = (double)i / Rate;
            double bend = 0.55 + 0.45 * Math.Exp(-t / 0.09);
            p1 += 2 * Math.PI * Note(64) * bend / Rate;
            p2 += 2 * Math.PI * Note(65) * bend / Rate;
            // Odd harmonics: hollow and reedy.
            double tone = Sin(p1) + 0.35 * Sin(3 * p1) + 0.15 * Sin(5 * p1) + 0.8 * (Sin(p2) + 0.35 * Sin(3 * p2) + 0.15 * Sin(5 * p2));
            a[i] = 0.5 * tone * Pluck(t, 0.004, 0.13);
        }
        LowPass(a, 2500);
        double[] crunch = Noise(Samples(0.04), 29);
        HighPass(crunch, 900);
        LowPass(crunch, 3500);
        for (int i = 0; i < crunch.Length; i++) a[i] += 0.3 * crunch[i] * Pluck((double)i / Rate, 0.001, 0.012);
        double[] thud = Noise(a.Length, 23);
        LowPass(thud, 250);
        LowPass(thud, 250);
        for (int i = 0; i < a.Length; i++) a[i] += 1.5 * thud[i] * Pluck((double)i / Rate, 0.004, 0.06);
        FadeIn(a, 0.0005);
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

    /// <summary>
    /// A chord held over beats [<paramref name="from"/>, + <paramref name="beats"/>) of a loop: a <see cref="Pad"/> per note,
    /// cross-fading over <paramref name="fade"/> seconds into its neighbours, further shaped by <paramref name="shape"/>(sample).
    /// </summary>
    static void Chord(double[] a, double beat, double from, double beats, double[] notes, double gain, int harmonics, double tilt,
        Func<int, double>? shape = null, double fade = 0.5)
    {
        int start = Samples(from * beat), span = Samples(beats * beat), f = Samples(fade), length = a.Length;
        foreach (double note in notes)
        {
            double hz = Note(note);
            long k = CyclesFor(hz, length);
            for (int i = 0; i < span + f; i++)
            {
                int n = ((start - f / 2 + i) % length + length) % length;
                double env = ChordWindow(n, start, span, f, length) * (shape?.Invoke(n) ?? 1);
                if (env != 0) a[n] += gain * env * PadSample(hz, k, n, length, harmonics, tilt);
            }
        }
    }

    /// <summary>Glass strikes (beat, note, gain) from beat <paramref name="offset"/> on, wrapping round the loop.</summary>
    static void Bells(double[] a, double beat, double offset, (double at, double note, double gain)[] strikes, double ring, double seconds)
    {
        foreach (var (at, note, gain) in strikes) Add(a, Samples((offset + at) * beat), seconds, Glass(Note(note), ring), gain, wrap: true);
    }

    // Scene music: a minute or more per loop, in sections that change chords, lines and layers, so a level hears its
    // scene's music come round only a few times. Each is a whole number of beats, periodic by construction.

    static double[] City()
    {
        // Midnight city, 120 bpm, 128 beats (64 s), four sections of 32 beats: A the pads and pulse (Am9, Fmaj7#11),
        // B a glass lead over Dm9, Em7, Fmaj7, G6 with off-beat ticks, C a breakdown of long chords and far bells
        // without the pulse, D the lead again higher over Am9, Fmaj7, Dm9, Em7.
        const double beat = 0.5;
        var a = new double[Samples(128 * beat)];
        double[] am9 = [57, 60, 64, 67, 71], fmaj = [53, 57, 60, 64, 71], dm9 = [50, 53, 57, 60, 64], em7 = [52, 55, 59, 62, 67], g6 = [55, 59, 62, 64, 69];
        (double[] chord, double root)[][] sections =
        [
            [(am9, 45), (fmaj, 41), (am9, 45), (fmaj, 41)],
            [(dm9, 38), (em7, 40), (fmaj, 41), (g6, 43)],
            [(fmaj, 41), (fmaj, 41), (em7, 40), (em7, 40)],
            [(am9, 45), (fmaj, 41), (dm9, 38), (em7, 40)],
        ];
        for (int sec = 0; sec < 4; sec++)
            for (int c = 0; c < 4; c++)
            {
                double from = sec * 32 + c * 8;
                var (chord, root) = sections[sec][c];
                Chord(a, beat, from, 8, chord, sec == 2 ? 0.12 : 0.1, 6, 1.5, sec == 2 ? null : n => 0.7 + 0.3 * Pump(n, beat));
                // The pulse: eighths on the root, an octave up on every fourth; not in the breakdown, entering after the intro.
                if (sec == 2 || from < 8) continue;
                for (int e = 0; e < 16; e++)
                {
                    double hz = Note(root + (e % 4 == 3 ? 12 : 0));
                    Add(a, Samples((from + e * 0.5) * beat), 0.25, t => Square(hz, t) * Pluck(t, 0.003, 0.07), 0.35, wrap: true);
                }
            }
        double[] hiss = Looped(Noise(a.Length, 7), x => HighPass(x, 6000));
        for (int b = 16; b < 128; b++)
        {
            if (b >= 64 && b < 96) continue;
            // Ticks on the off-beats, every one from the lead's sections on, every other before.
            if (b < 32 && b % 2 == 1) continue;
            int at = Samples(b * beat + 0.25);
            for (int i = 0; i < Samples(0.05); i++) a[(at + i) % a.Length] += 0.12 * hiss[(at + i) % a.Length] * Pluck((double)i / Rate, 0.001, 0.012);
        }
        (double, double, double)[] leadB =
            [(0, 76, 0.3), (2, 77, 0.25), (3, 76, 0.2), (4, 74, 0.3), (8, 74, 0.3), (10, 76, 0.25), (11, 79, 0.2), (12, 76, 0.3), (16, 77, 0.3),
             (18, 76, 0.25), (20, 72, 0.3), (24, 74, 0.3), (26, 79, 0.25), (28, 81, 0.3), (30, 79, 0.2)];
        (double, double, double)[] leadD =
            [(0, 81, 0.3), (1.5, 79, 0.2), (2, 76, 0.25), (4, 84, 0.3), (6, 83, 0.25), (8, 81, 0.3), (9.5, 77, 0.2), (10, 76, 0.25), (12, 72, 0.3),
             (16, 77, 0.3), (18, 81, 0.25), (20, 86, 0.3), (22, 84, 0.2), (24, 83, 0.3), (26, 79, 0.25), (28, 76, 0.3), (30, 71, 0.2)];
        Bells(a, beat, 32, leadB, 0.6, 1.2);
        Bells(a, beat, 96, leadD, 0.6, 1.2);
        Bells(a, beat, 64, [(0, 88, 0.2), (6, 84, 0.15), (12, 83, 0.18), (16, 86, 0.2), (22, 83, 0.15), (28, 79, 0.18)], 1.6, 3);
        return Looped(a, x => Reverb(x, 0.22, 0.75));
    }

    static double[] Dunes()
    {
        // Ember dunes, 80 bpm, 96 beats (72 s), four sections of 24 beats over a warm drone: A the reed line on D with a
        // thump every two beats, B the line higher over B-flat with a thump on every beat, C only the drone, the breath
        // and two low held notes, D a falling answer on D with a syncopated thump.
        const double beat = 0.75;
        var a = new double[Samples(96 * beat)];
        int length = a.Length;
        double[][] drones = [[38, 45, 50], [34, 41, 46, 53], [38, 45], [38, 45, 50, 57]];
        for (int sec = 0; sec < 4; sec++)
            Chord(a, beat, sec * 24, 24, drones[sec], sec == 2 ? 0.2 : 0.18, 8, 2, n => 0.8 + 0.2 * Cycle(4, n, length, -Math.PI / 2), fade: 2);
        (double note, double start, double beats)[][] lines =
        [
            [(62, 0, 3), (63, 4, 2), (66, 6, 2), (67, 8, 3), (66, 12, 2), (63, 14, 2), (62, 16, 6)],
            [(70, 0, 3), (69, 4, 2), (67, 6, 2), (66, 8, 4), (67, 13, 2), (69, 16, 4), (70, 20, 3)],
            [(57, 2, 6), (58, 12, 6)],
            [(74, 0, 2), (75, 2, 2), (74, 4, 2), (72, 6, 2), (70, 8, 4), (69, 12, 2), (67, 14, 2), (66, 16, 4), (62, 20, 3)],
        ];
        for (int sec = 0; sec < 4; sec++)
            foreach (var (note, start, beats) in lines[sec])
            {
                double hz = Note(note), hold = beats * beat;
                Add(a, Samples((sec * 24 + start) * beat), hold + 0.5, t =>
                {
                    // A gentle vibrato that fades in.
                    double p = 2 * Math.PI * hz * t + 0.25 * Math.Min(1, t / 0.6) * Sin(2 * Math.PI * 5 * t);
                    return (Sin(p) + 0.3 * Sin(2 * p) + 0.1 * Sin(3 * p)) * Swell(t, 0.3, hold, 0.5);
                }, sec == 2 ? 0.16 : 0.22, wrap: true);
            }
        double[][] thumps = [[0, 2], [0, 1, 2, 3], [], [0, 1.5, 2, 3.5]];
        for (int sec = 0; sec < 4; sec++)
            for (int bar = 0; bar < 6; bar++)
                foreach (double at in thumps[sec])
                    Add(a, Samples((sec * 24 + bar * 4 + at) * beat), 0.6, t =>
                    {
                        double p = 2 * Math.PI * (50 * t + 40 * 0.05 * (1 - Math.Exp(-t / 0.05)));
                        return Sin(p) * Pluck(t, 0.005, 0.14);
                    }, at == 0 ? 0.5 : 0.3, wrap: true);
        // Noise of a loop is filtered as a loop too, or the filter's start would click at the seam.
        double[] breath = Looped(Noise(length, 31), x =>
        {
            LowPass(x, 900);
            LowPass(x, 900);
        });
        for (int n = 0; n < length; n++) a[n] += 0.25 * breath[n] * (0.5 + 0.5 * Cycle(12, n, length));
        return Looped(a, x =>
        {
            LowPass(x, 5000);
            Reverb(x, 0.3, 0.8, 0.45);
        });
    }

    static double[] Glacier()
    {
        // Glacier, 96 bpm, 96 beats (60 s), four sections of 24 beats of glass bells in E major pentatonic over airy
        // mist: A sparse bells over a quiet fifth, B higher, quicker bells over C-sharp minor, C low far bells in the mist
        // alone, D a falling arpeggio over the fifth and its third.
        const double beat = 0.625;
        var a = new double[Samples(96 * beat)];
        int length = a.Length;
        (double, double, double)[][] bells =
        [
            [(0, 88, 0.8), (1.5, 83, 0.5), (3, 80, 0.6), (4, 85, 0.7), (6, 83, 0.5), (7.5, 78, 0.45), (10, 76, 0.6), (12, 80, 0.55), (13.5, 83, 0.4), (16, 85, 0.5), (19, 78, 0.4)],
            [(0, 92, 0.6), (1, 88, 0.4), (2, 85, 0.5), (4, 90, 0.6), (6, 88, 0.45), (8, 83, 0.5), (9, 85, 0.4), (12, 88, 0.55), (14, 92, 0.4), (16, 90, 0.5), (18, 85, 0.45), (20, 83, 0.5)],
            [(0, 76, 0.6), (8, 71, 0.5), (16, 73, 0.5)],
            [.. Enumerable.Range(0, 16).Select(i => (i * 1.5, (double)new[] { 88, 85, 83, 80, 78, 76, 80, 83 }[i % 8], i % 4 == 0 ? 0.6 : 0.4))],
        ];
        for (int sec = 0; sec < 4; sec++) Bells(a, beat, sec * 24, bells[sec], 2.2, 3);
        double[][] pads = [[64, 71], [61, 68], [64], [64, 68, 71]];
        for (int sec = 0; sec < 4; sec++)
            Chord(a, beat, sec * 24, 24, pads[sec], sec == 2 ? 0.08 : 0.1, 3, 2, n => 0.7 + 0.3 * Cycle(4, n, length), fade: 2);
        double[] noise = Noise(length, 17);
        double[] mist = Looped(noise, x => LowPass(x, 3500)), low = Looped(noise, x => LowPass(x, 700));
        // The mist breathes with each section and is thickest in the third.
        for (int n = 0; n < length; n++) a[n] += 0.35 * (mist[n] - low[n]) * (0.55 + 0.3 * Cycle(8, n, length) + 0.25 * Math.Max(0, Cycle(1, n, length, -Math.PI)));
        return Looped(a, x => Reverb(x, 0.5, 0.84, 0.2));
    }

    static double[] Aurora()
    {
        // Northern lights, 60 bpm, 64 beats (64 s), four sections of two chords swelling in turn: D and B minor, G major 7
        // and A, E minor 9 and F-sharp minor, D and B minor again with more sparkles; shimmering overtones over each
        // chord and a few high glass sparkles.
        const double beat = 1;
        var a = new double[Samples(64 * beat)];
        int length = a.Length;
        double[] d = [50, 57, 66, 73], bm = [47, 54, 62, 69], gmaj = [43, 50, 59, 66], amaj = [45, 52, 57, 64], em9 = [40, 47, 55, 62, 66], fsm = [42, 49, 57, 64];
        double[][] chords = [d, bm, gmaj, amaj, em9, fsm, d, bm];
        long[] shimmer = [44, 48, 52, 56];
        for (int c = 0; c < chords.Length; c++)
        {
            Chord(a, beat, c * 8, 8, chords[c], 0.12, 4, 1.8, fade: 3);
            // The chord's top two notes an octave and two up, each with its own tremolo.
            for (int s = 0; s < 2; s++)
            {
                long rate = shimmer[(c + s) % 4] * 8;
                int index = s;
                Chord(a, beat, c * 8, 8, [chords[c][^(s + 1)] + 24], 0.035, 1, 1, n => 0.5 + 0.5 * Cycle(rate, n, length, index), fade: 3);
            }
        }
        (double, double)[][] sparkles = [[(1.5, 93), (5.5, 97)], [(2, 91), (6.5, 95)], [(3, 88), (7, 90)], [(0.5, 93), (2.5, 97), (4.5, 90), (6, 98), (7.5, 93)]];
        for (int sec = 0; sec < 4; sec++)
            foreach (var (at, note) in sparkles[sec]) Add(a, Samples((sec * 16 + 2 * at) * beat), 3, Glass(Note(note), 1.6), 0.18, wrap: true);
        return Looped(a, x => Reverb(x, 0.5, 0.86, 0.25));
    }
}
