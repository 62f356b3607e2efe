namespace Glowlane.Engine.Tests.Audio;

/// <summary>The software mix as recorded to a file: what is quiet passes untouched, what is loud stays under the ceiling.</summary>
public sealed class AudioMixTests : AudioTest
{
    static short[] Record(Action<int> frame, int frames, string? keep = null)
    {
        string path = keep ?? Path.Combine(Directory.CreateTempSubdirectory("glowlane-mix-").FullName, "mix.wav");
        using (MixRecording r = AudioSystem.RecordMix(path))
            for (int i = 0; i < frames; i++)
            {
                frame(i);
                EngineLoop.RunFrame(1f / 60f);
            }
        AudioClip clip = WavFile.Load(path);
        Assert.Equal((2, AudioMix.Rate), (clip.channels, clip.frequency));
        Assert.Equal(frames * 735, clip.samples);
        return clip.data.ToArray();
    }

    /// <summary>A full-scale square wave: the worst a voice can add.</summary>
    static AudioClip Loud(string name, int period)
    {
        var data = new short[44100];
        for (int i = 0; i < data.Length; i++) data[i] = (short)(i / period % 2 == 0 ? 32767 : -32767);
        return AudioClip.Create(name, data, 1, 44100);
    }

    [Fact]
    public void A_quiet_voice_passes_untouched_and_a_pile_of_loud_ones_stays_under_the_ceiling()
    {
        AudioClip quiet = Clip("Quiet", 0.5f);
        AudioSource s = Source();
        short[] alone = Record(i => { if (i == 0) s.PlayOneShot(quiet); }, 20);
        // The one-shot sounds from the first frame's pass on, the limiter delays it by its look-ahead.
        int start = MasterLimiter.Lookahead;
        for (int k = 0; k < 2000; k++)
        {
            short expected = (short)MathF.Round(quiet.data[k] / 32768f * AudioMix.Headroom * 32767f);
            Assert.Equal(expected, alone[2 * (start + k)]);
            Assert.Equal(expected, alone[2 * (start + k) + 1]);
        }
        Assert.Equal(0, alone[2 * (start - 1)]);

        AudioClip[] loud = [Loud("A", 50), Loud("B", 37), Loud("C", 101)];
        AudioSource music = null!;
        void Fresh()
        {
            // The mix runs on across recordings: start each pile from a silent runtime.
            EngineLoop.Reset();
            new GameObject("Ears").AddComponent<AudioListener>();
            s = Source();
            music = Source(loud[0], AudioGroup.Music);
            music.loop = true;
        }
        void Pile(int i)
        {
            if (i == 0) music.Play();
            // Voices pile up to every slot, with volume swings the mix ramps over.
            s.PlayOneShot(loud[i % 3], 1f);
            s.volume = i % 7 == 0 ? 0.2f : 1f;
        }
        Fresh();
        short[] piled = Record(Pile, 90);
        int peak = piled.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, (int)(MasterLimiter.ceilingLinear * 32767 * 0.9), (int)MathF.Ceiling(MasterLimiter.ceilingLinear * 32767));
        Assert.DoesNotContain(piled, v => v >= short.MaxValue || v <= -short.MaxValue);
        Assert.True(AudioSystem.softwareMix.TakeMinimumGain() < 0.2f, "the limiter never worked hard");
        Fresh();
        Assert.Equal(piled, Record(Pile, 90));
    }

    [Fact]
    public void A_stopped_voice_fades_out_and_pitch_sets_the_playing_speed()
    {
        var data = new short[44100];
        Array.Fill(data, (short)20000);
        AudioClip flat = AudioClip.Create("Flat", data, 1, 22050);
        AudioSource s = Source(flat);
        s.pitch = 2f;
        short[] run = Record(i =>
        {
            if (i == 0) s.Play();
            if (i == 20) s.Stop();
        }, 40);
        int level = (int)MathF.Round(20000 / 32768f * AudioMix.Headroom * 32767f);
        int start = MasterLimiter.Lookahead, stop = 20 * 735 + MasterLimiter.Lookahead;
        Assert.Equal(level, run[2 * (start + 100)]);
        // A 2 s clip at 22.05 kHz played four times as fast per output frame would still sound at the stop; it fades there.
        Assert.Equal(level, run[2 * (stop - 1)]);
        for (int k = 1; k < AudioMix.ReleaseFrames; k++) Assert.True(run[2 * (stop + k)] <= run[2 * (stop + k - 1)]);
        Assert.Equal(0, run[2 * (stop + AudioMix.ReleaseFrames)]);
        Assert.InRange(run[2 * (stop + AudioMix.ReleaseFrames / 2)], level / 3, 2 * level / 3);
        s.pitch = 1f;
        s.loop = false;
        short[] once = Record(i => { if (i == 0) s.Play(); }, 150);
        // 44100 frames at 22.05 kHz and pitch 1: two seconds, 88200 output frames.
        Assert.Equal(level, once[2 * (start + 88200 - 2)]);
        Assert.Equal(0, once[2 * (start + 88200 + 1)]);
    }

    /// <summary>A device that wants <see cref="perRequest"/> frames <see cref="requests"/> times a frame.</summary>
    sealed class Device(int perRequest, int requests) : IAudioBackend
    {
        public readonly List<short> played = new();
        int asked;
        public bool playsMix => true;
        public int MixFramesWanted() => asked++ < requests ? perRequest : 0;
        public void Mixed(ReadOnlySpan<short> frames) => played.AddRange(frames);
        public void Update() => asked = 0;
    }

    [Fact]
    public void A_backend_that_plays_the_mix_gets_what_its_device_asks_for_and_a_recording_gets_the_same()
    {
        var device = new Device(1000, 2);
        AudioSystem.backend = device;
        AudioSource s = Source(Clip("Tone", 1f));
        s.loop = true;
        s.Play();
        // The device's pace, not the frame's 735: two sub-buffers of 1000 a frame here.
        string path = Path.Combine(tempDir, "device.wav");
        using (AudioSystem.RecordMix(path)) Frames(3);
        Assert.Equal(3 * 2 * 1000 * 2, device.played.Count);
        Assert.Equal(device.played, WavFile.Load(path).data.ToArray());
        Assert.Contains(device.played, v => v != 0);
    }
}
