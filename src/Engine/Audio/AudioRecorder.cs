namespace Glowlane.Engine;

/// <summary>What happened to a voice.</summary>
public enum AudioEventKind
{
    Play,
    Change,
    Stop,
}

/// <summary>One call the engine made to the backend, with the frame it came in.</summary>
public readonly record struct AudioEvent(AudioEventKind kind, int voice, string clip, AudioGroup group, float volume, float pitch, bool loop, int frame);

/// <summary>
/// The headless backend (installed by default): records what the engine asked for instead of making
/// sound. Keeps the most recent <see cref="Capacity"/> events; recording allocates nothing.
/// </summary>
public sealed class AudioRecorder : IAudioBackend
{
    public const int Capacity = 1024;

    readonly AudioEvent[] ring = new AudioEvent[Capacity];
    readonly string[] playing = new string[AudioSystem.MaxVoices];
    readonly AudioVoiceSettings[] last = new AudioVoiceSettings[AudioSystem.MaxVoices];
    int start, count;

    /// <summary>Events kept (at most <see cref="Capacity"/>).</summary>
    public int Count => count;

    /// <summary>Every play ever recorded, including those that fell out of the kept events.</summary>
    public int totalPlays { get; private set; }

    /// <summary>The kept events, oldest first.</summary>
    public AudioEvent this[int index] =>
        (uint)index < (uint)count ? ring[(start + index) % Capacity] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The kept plays (copies, for tests), oldest first.</summary>
    public List<AudioEvent> Plays() => Events(AudioEventKind.Play);

    public List<AudioEvent> Events(AudioEventKind kind)
    {
        var list = new List<AudioEvent>();
        for (int i = 0; i < count; i++) if (this[i].kind == kind) list.Add(this[i]);
        return list;
    }

    public void Clear()
    {
        start = count = 0;
        totalPlays = 0;
    }

    public void Play(int voice, AudioClip clip, in AudioVoiceSettings settings)
    {
        playing[voice] = clip.name;
        totalPlays++;
        Record(AudioEventKind.Play, voice, settings);
    }

    public void Change(int voice, in AudioVoiceSettings settings) => Record(AudioEventKind.Change, voice, settings);

    public void Stop(int voice) => Record(AudioEventKind.Stop, voice, last[voice]);

    public void Forget(AudioClip clip) { }

    public void Update() { }

    /// <summary>The recorder makes no sound; a <see cref="MixRecording"/> still gets the mix.</summary>
    public bool playsMix => false;

    public int MixFramesWanted() => 0;

    public void Mixed(ReadOnlySpan<short> frames) { }

    void Record(AudioEventKind kind, int voice, in AudioVoiceSettings s)
    {
        last[voice] = s;
        var e = new AudioEvent(kind, voice, playing[voice] ?? "", s.group, s.volume, s.pitch, s.loop, Time.frameCount);
        if (count < Capacity) ring[(start + count++) % Capacity] = e;
        else
        {
            ring[start] = e;
            start = (start + 1) % Capacity;
        }
    }
}
