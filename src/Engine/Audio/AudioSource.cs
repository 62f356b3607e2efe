namespace Glowlane.Engine;

/// <summary>
/// Plays clips through a mixer group. <see cref="Play"/> plays <see cref="clip"/> (looping when
/// <see cref="loop"/> is set) as the source's one main voice; <see cref="PlayOneShot"/> adds an
/// overlapping voice that never loops. Volume and pitch changes reach voices already sounding in the
/// next frame. Disabling or destroying the source stops all its voices; with <see cref="playOnAwake"/>
/// it plays its clip whenever it becomes enabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const float MinPitch = 0.1f, MaxPitch = 4f;

    public AudioClip? clip;
    /// <summary>0 to 1.</summary>
    public float volume = 1f;
    /// <summary>Playback speed (and pitch), <see cref="MinPitch"/> to <see cref="MaxPitch"/>.</summary>
    public float pitch = 1f;
    public bool loop;
    public AudioGroup group = AudioGroup.Effects;
    public bool playOnAwake = true;

    [NonSerialized] int mainSlot = -1, mainSerial;

    /// <summary>True while the main voice or any one-shot of this source sounds.</summary>
    public bool isPlaying => AudioSystem.IsPlaying(this);

    internal float effectivePitch => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);

    /// <summary>Plays <see cref="clip"/> from its start, replacing the main voice if it was sounding.</summary>
    public void Play()
    {
        AudioSystem.Stop(mainSlot, mainSerial);
        mainSlot = -1;
        if (!EngineObject.IsAlive(clip)) return;
        mainSlot = AudioSystem.Play(this, clip!, 1f, loop, out mainSerial);
    }

    /// <summary>Stops the main voice and every one-shot of this source.</summary>
    public void Stop()
    {
        AudioSystem.Stop(this);
        mainSlot = -1;
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source plays, at <paramref name="volumeScale"/> × <see cref="volume"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!EngineObject.IsAlive(oneShot)) return;
        AudioSystem.Play(this, oneShot!, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale), false, out _);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && EngineObject.IsAlive(clip)) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
