/*
 * Plays clips through sources, then checks the voices in use and the play, stop and volume-change
 * events held by the recorder. The clip, source and frame helpers and the recorder come from the
 * AudioTest base, where Frames moves the engine on in steps of 1/60 s. Plays and explicit stops
 * show in the recorder at once, while new volumes for a sounding voice show after the next frame,
 * so tests run a frame before reading them. AudioMixer, AudioSystem and EngineLoop are static, so
 * these tests share state and must not run in parallel.
 */
namespace Glowlane.Engine.Tests.Audio;

/// <summary>Sources, voices and the mixer as the recorder sees them.</summary>
public sealed class AudioSourceTests : AudioTest
{
    [Fact]
    public void One_shots_overlap_record_their_settings_and_end_after_their_length()
    {
        AudioClip hit = Clip("Hit", 0.09f);
        AudioSource s = Source();
        s.volume = 0.8f;
        s.pitch = 2f;
        Frames(2);
        s.PlayOneShot(hit, 0.5f);
        s.PlayOneShot(hit);
        Assert.True(s.isPlaying);
        Assert.Equal(2, AudioSystem.activeVoices);
        // A voice's volume is the source volume times the one-shot scale: 0.8 × 0.5 = 0.4, and 0.8
        // when no scale is given. The trailing 2 is the frame of the event, after the two frames
        // run above.
        Assert.Equal(
            [new AudioEvent(AudioEventKind.Play, 0, "Hit", AudioGroup.Effects, 0.4f, 2f, false, 2),
             new AudioEvent(AudioEventKind.Play, 1, "Hit", AudioGroup.Effects, 0.8f, 2f, false, 2)],
            recorder.Plays());

        // 0.09 s at double speed ends in the third frame of 1/60 s.
        Frames(2);
        // At pitch 2 the clip lasts 0.045 s: two frames cover about 0.033 s, three cover 0.05 s.
        Assert.True(s.isPlaying);
        Frames(1);
        Assert.False(s.isPlaying);
        Assert.Equal(0, AudioSystem.activeVoices);
        Assert.Empty(recorder.Events(AudioEventKind.Stop)); // a finished sound is not cut
    }

    [Fact]
    public void A_loop_plays_until_stopped_and_stop_takes_the_one_shots_with_it()
    {
        AudioSource s = Source(Clip("Pad", 0.1f), AudioGroup.Music);
        s.loop = true;
        s.Play();
        s.PlayOneShot(Clip("Ping", 1f));
        // One second is ten passes of the 0.1 s clip, so a voice that ignored the loop flag would
        // have ended long before.
        Frames(60);
        Assert.True(s.isPlaying);
        Assert.Equal(2, AudioSystem.activeVoices);
        Assert.True(recorder.Plays()[0] is { clip: "Pad", loop: true, group: AudioGroup.Music });

        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(["Pad", "Ping"], recorder.Events(AudioEventKind.Stop).Select(e => e.clip));

        // Play again restarts the main voice instead of adding one.
        s.Play();
        s.Play();
        Assert.Equal(1, AudioSystem.activeVoices);
    }

    [Fact]
    public void Group_volumes_and_mutes_reach_sounding_voices_in_the_next_frame()
    {
        AudioSource music = Source(Clip("Song", 10f), AudioGroup.Music);
        AudioSource effects = Source(Clip("Hum", 10f));
        music.loop = true;
        music.Play();
        effects.Play();
        Frames(1);
        // Drops the events of the two starts, so the first check sees only what the mixer causes.
        recorder.Clear();

        AudioMixer.music.volume = 0.5f;
        Frames(1);
        Assert.Equal([("Song", 0.5f)], Changes());

        AudioMixer.masterVolume = 0.5f;
        effects.volume = 0.5f;
        Frames(1);
        // Song is 1 × 0.5 (group) × 0.5 (master); Hum is 0.5 (source) × 1 × 0.5.
        Assert.Equal([("Song", 0.25f), ("Hum", 0.25f)], Changes());

        AudioMixer.effects.mute = true;
        Frames(1);
        Assert.Equal([("Hum", 0f)], Changes());

        AudioMixer.mute = true;
        Frames(1);
        // Hum is missing because its group mute had already brought it to 0; a voice whose
        // resulting volume stays the same records no change.
        Assert.Equal([("Song", 0f)], Changes());
        Assert.Equal(2, AudioSystem.activeVoices); // muted voices keep running

        AudioMixer.mute = false;
        AudioMixer.effects.mute = false;
        Frames(1);
        Assert.Equal([("Song", 0.25f), ("Hum", 0.25f)], Changes());

        // A voice started while muted starts silent.
        AudioMixer.mute = true;
        effects.PlayOneShot(Clip("Tick", 0.1f));
        Assert.Equal(0f, recorder.Plays()[^1].volume);

        // Reading also clears the recorder, so each check covers just the steps since the previous
        // one.
        List<(string, float)> Changes()
        {
            var list = recorder.Events(AudioEventKind.Change).Select(e => (e.clip, e.volume)).ToList();
            recorder.Clear();
            return list;
        }
    }

    [Fact]
    public void Disabling_destroying_or_losing_the_clip_stops_and_play_on_awake_plays_when_enabled()
    {
        AudioClip clip = Clip("Drone", 5f);
        AudioSource s = Source(clip);
        s.Play();
        s.enabled = false;
        Assert.False(s.isPlaying);
        s.enabled = true; // playOnAwake
        Assert.True(s.isPlaying);
        s.playOnAwake = false;
        s.gameObject.SetActive(false);
        s.gameObject.SetActive(true);
        Assert.False(s.isPlaying);

        s.Play();
        EngineObject.DestroyImmediate(clip);
        Assert.False(s.isPlaying);

        AudioSource other = Source(Clip("Other", 5f));
        other.Play();
        EngineObject.Destroy(other.gameObject);
        // Destroy is deferred, unlike DestroyImmediate above, so a frame has to pass before the
        // voice is gone.
        Frames(1);
        Assert.Equal(0, AudioSystem.activeVoices);
        // The three Drone stops come from disabling the component, deactivating its object and
        // destroying the clip.
        Assert.Equal(["Drone", "Drone", "Drone", "Other"], recorder.Events(AudioEventKind.Stop).Select(e => e.clip));
    }

    [Fact]
    public void Without_a_listener_voices_run_silently_and_the_log_says_so_once()
    {
        // Leaves the scene without a listener and replaces the recorder, which is why this test
        // reads AudioSystem.recorder instead of the inherited one.
        EngineLoop.Reset();
        var warnings = new List<string>();
        void OnLog(LogEntry e) { if (e.type == LogType.Warning) warnings.Add(e.message); }
        Debug.logMessageReceived += OnLog;
        try
        {
            AudioSource s = Source(Clip("Hit", 1f));
            s.Play();
            s.PlayOneShot(s.clip);
            Assert.All(AudioSystem.recorder!.Plays(), p => Assert.Equal(0f, p.volume));
            Assert.Equal(["audio: no AudioListener is enabled; sounds play silently"], warnings);

            new GameObject("Ears").AddComponent<AudioListener>();
            Frames(1);
            Assert.Equal([1f, 1f], AudioSystem.recorder!.Events(AudioEventKind.Change).Select(e => e.volume));
        }
        finally { Debug.logMessageReceived -= OnLog; }
    }

    [Fact]
    public void A_full_pool_takes_the_oldest_one_shot_and_never_a_loop()
    {
        AudioSource s = Source(Clip("Loop", 1f));
        s.loop = true;
        s.Play();
        AudioClip shot = Clip("Shot", 1f);
        // The loop already holds one voice, so this many shots is one too many, and with no frame
        // run none has ended: the last shot must take a voice.
        for (int i = 0; i < AudioSystem.MaxVoices; i++) s.PlayOneShot(shot);
        Assert.Equal(AudioSystem.MaxVoices, AudioSystem.activeVoices);
        // Slot 0 is the loop; slot 1 held the first one-shot, the oldest.
        Assert.Equal(new AudioEvent(AudioEventKind.Stop, 1, "Shot", AudioGroup.Effects, 1f, 1f, false, 0), recorder.Events(AudioEventKind.Stop).Single());
        Assert.Equal(1, recorder.Plays()[^1].voice);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void A_runtime_reset_stops_voices_and_restores_the_mix()
    {
        AudioSource s = Source(Clip("Song", 10f), AudioGroup.Music);
        s.Play();
        AudioMixer.music.volume = 0.2f;
        AudioMixer.mute = true;
        EngineLoop.Reset();
        // The old recorder still holds its events after the reset, with the stop of Song as the
        // last.
        Assert.Equal(AudioEventKind.Stop, recorder[recorder.Count - 1].kind);
        Assert.NotSame(recorder, AudioSystem.recorder);
        Assert.Equal((1f, false), (AudioMixer.music.volume, AudioMixer.mute));
        Assert.Equal(0, AudioSystem.activeVoices);
    }
}
