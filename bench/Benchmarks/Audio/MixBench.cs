using BenchmarkDotNet.Attributes;
using Glowlane.Engine;

namespace Glowlane.Benchmarks.Audio;

/// <summary>
/// One engine frame (1/60 s) of sound with the mix rendered: <see cref="Voices"/> voices (the city music looping, the
/// rest hit clips at a pitch, restarted as they end) through the master limiter, to a backend that takes a frame's worth and
/// drops it. An empty frame costs next to nothing, so the figure is the mix's cost per frame.
/// </summary>
[MemoryDiagnoser]
public class MixBench
{
    /// <summary>Takes a frame's worth (735 frames) each frame, like a device at 44.1 kHz polled at 60 Hz.</summary>
    sealed class Discard : IAudioBackend
    {
        public long frames;
        bool taken;
        public bool playsMix => true;
        public int MixFramesWanted() => taken ? 0 : 735;
        public void Mixed(ReadOnlySpan<short> stereo)
        {
            frames += stereo.Length / 2;
            taken = true;
        }
        public void Update() => taken = false;
    }

    [Params(1, 8, 32)]
    public int Voices;

    AudioSource[] sources = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        string sounds = Path.Combine(Application.dataPath, "Resources", "Sounds");
        new GameObject("Ears").AddComponent<AudioListener>();
        AudioClip music = WavFile.Load(Path.Combine(sounds, "Music", "City.wav"));
        AudioClip hit = WavFile.Load(Path.Combine(sounds, "Hit3.wav"));
        AudioSystem.backend = new Discard();
        sources = new AudioSource[Voices];
        for (int i = 0; i < Voices; i++)
        {
            AudioSource s = new GameObject("Speaker").AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.clip = i == 0 ? music : hit;
            s.loop = i == 0;
            s.pitch = 1f + 0.05f * i;
            s.Play();
            sources[i] = s;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();

    [Benchmark]
    public void Frame()
    {
        for (int i = 1; i < sources.Length; i++)
            if (!sources[i].isPlaying) sources[i].Play();
        EngineLoop.RunFrame(1f / 60f);
    }
}
