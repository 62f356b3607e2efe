namespace Glowlane.Engine.Tests.Audio;

/// <summary>
/// Sound in steady state allocates nothing: one-shots reuse pooled voices, the frame pass walks a fixed pool, and the
/// mix renders into fixed buffers and goes to the recording's file.
/// </summary>
public sealed class AudioAllocationTests : AudioTest
{
    [Fact]
    public void One_shots_loops_and_mix_changes_allocate_nothing_once_warm()
    {
        AudioClip[] hits = [Clip("Hit1", 0.05f), Clip("Hit2", 0.2f), Clip("Hit3", 0.5f)];
        AudioSource effects = Source();
        AudioSource music = Source(Clip("Song", 2f), AudioGroup.Music);
        music.loop = true;
        music.Play();
        using MixRecording recording = AudioSystem.RecordMix(Path.Combine(tempDir, "mix.wav"));

        void Step(int i)
        {
            // More one-shots than voices over time: voices end, get reused and get taken.
            effects.PlayOneShot(hits[i % 3], 0.5f + (i % 5) * 0.1f);
            if (i % 3 == 0) effects.PlayOneShot(hits[2]);
            effects.pitch = 1f + (i % 4) * 0.25f;
            AudioMixer.music.volume = (i % 10) / 10f;
            if (i % 50 == 0) music.Play();
            _ = effects.isPlaying;
            EngineLoop.RunFrame(1f / 60f);
        }

        for (int i = 0; i < 200; i++) Step(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++) Step(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(recorder.totalPlays >= 2200 * 4 / 3);
        Assert.True(music.isPlaying);
        Assert.Equal(2200 * 735, recording.framesWritten);
    }
}
