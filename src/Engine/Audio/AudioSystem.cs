namespace Glowlane.Engine;

/// <summary>
/// The voices of the runtime: a fixed pool the sources play on, the installed backend, and the
/// per-frame pass (from the frame tickers) that ends finished voices and sends volume and pitch
/// changes. The engine keeps time for every voice by unscaled time × pitch, so a headless run and
/// a window agree on when sounds end. Every voice also plays in the software <see cref="AudioMix"/>: a backend that
/// plays it pulls what its device wants each frame; otherwise, while a <see cref="MixRecording"/> runs, each frame
/// renders unscaled time × <see cref="AudioMix.Rate"/> frames (deterministic headless). A runtime reset stops every voice and installs a fresh <see cref="AudioRecorder"/>;
/// a window installs its device backend again after it. A recording runs on across resets.
/// </summary>
public static class AudioSystem
{
    /// <summary>Voices sounding at once; a one-shot beyond that takes the place of the oldest one-shot.</summary>
    public const int MaxVoices = 32;
    /// <summary>Deliveries to a backend that plays the mix in one frame at most (a device that consumes without pause asks without end).</summary>
    const int MaxMixRequestsPerFrame = 4;

    internal sealed class Voice
    {
        internal int serial;
        internal bool active;
        internal AudioClip? clip;
        internal AudioSource? source;
        internal float scale = 1f, position;
        internal bool loop;
        internal AudioVoiceSettings sent;
    }

    sealed class Ticker : IFrameTicker
    {
        public void Tick(float deltaTime, float unscaledDeltaTime) => Advance(unscaledDeltaTime);
    }

    static readonly Voice[] voices = CreateVoices();
    static readonly Ticker ticker = new();
    static readonly AudioMix mix = new();
    static MixRecording? recording;
    static double framesDue;
    static IAudioBackend current = new AudioRecorder();
    static int runtimeGeneration = -1;
    static int serials;
    static bool hooked, warnedNoListener, warnedFull;

    /// <summary>Where voices go; a fresh <see cref="AudioRecorder"/> after every runtime reset.</summary>
    public static IAudioBackend backend
    {
        get
        {
            CheckRuntime();
            return current;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            CheckRuntime();
            if (value == current) return;
            StopAll();
            current = value;
        }
    }

    /// <summary>The recorder when it is the backend (headless runs and tests), else null.</summary>
    public static AudioRecorder? recorder => backend as AudioRecorder;

    /// <summary>The mixed output being written to a file, or null.</summary>
    public static MixRecording? mixRecording => recording;

    /// <summary>The software mix the voices play in (its limiter's figures are for measurements).</summary>
    public static AudioMix softwareMix => mix;

    /// <summary>
    /// Starts writing the mixed output to the WAV file <paramref name="path"/> (in place once the recording is disposed);
    /// from now on the mix is rendered every frame whatever the backend.
    /// </summary>
    /// <exception cref="InvalidOperationException">A recording already runs.</exception>
    /// <exception cref="IOException">The file cannot be created.</exception>
    public static MixRecording RecordMix(string path)
    {
        if (recording != null) throw new InvalidOperationException($"the mix is already being recorded to {recording.path}");
        CheckRuntime();
        recording = new MixRecording(path);
        EnsureHooked();
        return recording;
    }

    internal static void RecordingEnded(MixRecording r)
    {
        if (recording == r) recording = null;
    }

    /// <summary>Voices sounding now.</summary>
    public static int activeVoices
    {
        get
        {
            CheckRuntime();
            int n = 0;
            foreach (Voice v in voices) if (v.active) n++;
            return n;
        }
    }

    static Voice[] CreateVoices()
    {
        var v = new Voice[MaxVoices];
        for (int i = 0; i < v.Length; i++) v[i] = new Voice();
        return v;
    }

    internal static void CheckRuntime()
    {
        if (runtimeGeneration == EngineLoop.generation) return;
        runtimeGeneration = EngineLoop.generation;
        // The old runtime's voices must not sound on into the new one.
        StopAll();
        mix.Clear();
        current = new AudioRecorder();
        AudioMixer.Reset();
        hooked = warnedNoListener = warnedFull = false;
        framesDue = 0;
        if (recording != null) EnsureHooked();
    }

    static void EnsureHooked()
    {
        if (hooked) return;
        hooked = true;
        FrameTickers.Add(ticker);
    }

    /// <summary>Starts a voice for <paramref name="source"/>; -1 when every voice is a loop in use.</summary>
    internal static int Play(AudioSource source, AudioClip clip, float scale, bool loop, out int serial)
    {
        CheckRuntime();
        EnsureHooked();
        int slot = FreeSlot();
        serial = 0;
        if (slot < 0)
        {
            if (!warnedFull)
            {
                warnedFull = true;
                Debug.LogWarning($"audio: all {MaxVoices} voices are loops in use; a sound was dropped");
            }
            return -1;
        }
        Voice v = voices[slot];
        if (v.active) current.Stop(slot);
        if (!warnedNoListener && AudioListener.count == 0)
        {
            warnedNoListener = true;
            Debug.LogWarning("audio: no AudioListener is enabled; sounds play silently");
        }
        v.active = true;
        v.serial = serial = ++serials;
        v.clip = clip;
        v.source = source;
        v.scale = scale;
        v.loop = loop;
        v.position = 0f;
        v.sent = SettingsOf(v);
        mix.Play(slot, clip, v.sent);
        current.Play(slot, clip, v.sent);
        return slot;
    }

    /// <summary>True while the voice started as (<paramref name="slot"/>, <paramref name="serial"/>) sounds.</summary>
    internal static bool IsPlaying(int slot, int serial)
    {
        CheckRuntime();
        return slot >= 0 && voices[slot].active && voices[slot].serial == serial;
    }

    /// <summary>True while any voice of the source sounds.</summary>
    internal static bool IsPlaying(AudioSource source)
    {
        CheckRuntime();
        foreach (Voice v in voices) if (v.active && v.source == source) return true;
        return false;
    }

    internal static void Stop(int slot, int serial)
    {
        if (IsPlaying(slot, serial)) End(slot, true);
    }

    /// <summary>Stops every voice of <paramref name="source"/>.</summary>
    internal static void Stop(AudioSource source)
    {
        CheckRuntime();
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].active && voices[i].source == source) End(i, true);
    }

    /// <summary>A destroyed clip: its voices stop and the backend drops it.</summary>
    internal static void Forget(AudioClip clip)
    {
        if (runtimeGeneration != EngineLoop.generation) return;
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].active && voices[i].clip == clip) End(i, true);
        mix.Forget(clip);
        current.Forget(clip);
    }

    static void Advance(float unscaledDeltaTime)
    {
        CheckRuntime();
        for (int i = 0; i < voices.Length; i++)
        {
            Voice v = voices[i];
            if (!v.active) continue;
            if (!EngineObject.IsAlive(v.source) || !EngineObject.IsAlive(v.clip))
            {
                End(i, true);
                continue;
            }
            AudioVoiceSettings now = SettingsOf(v);
            if (!v.loop)
            {
                v.position += unscaledDeltaTime * v.sent.pitch;
                // A finished sound has already fallen silent: the backend is not told.
                if (v.position >= v.clip!.length)
                {
                    End(i, false);
                    continue;
                }
            }
            if (now != v.sent)
            {
                v.sent = now;
                mix.Change(i, now);
                current.Change(i, now);
            }
        }
        var sink = new Sink();
        if (current.playsMix)
        {
            // A device takes the mix at its own pace, a sub-buffer at a time, so a new sound waits for no queue.
            framesDue = 0;
            for (int i = 0, wanted; i < MaxMixRequestsPerFrame && (wanted = current.MixFramesWanted()) > 0; i++) mix.Render(wanted, ref sink);
        }
        else
        {
            framesDue += (double)unscaledDeltaTime * AudioMix.Rate;
            int frames = (int)framesDue;
            framesDue -= frames;
            if (recording != null) mix.Render(frames, ref sink);
            else mix.Skip(frames);
        }
        current.Update();
    }

    /// <summary>Hands each rendered block to the backend that plays it and to the recording.</summary>
    struct Sink : IMixSink
    {
        public readonly void Mixed(ReadOnlySpan<short> frames)
        {
            if (current.playsMix) current.Mixed(frames);
            recording?.Write(frames);
        }
    }

    static AudioVoiceSettings SettingsOf(Voice v)
    {
        AudioSource s = v.source!;
        float level = AudioListener.count == 0 ? 0f : AudioMixer.Level(s.group);
        return new AudioVoiceSettings(Math.Clamp(s.volume * v.scale, 0f, 1f) * level, s.effectivePitch, v.loop, s.group);
    }

    static int FreeSlot()
    {
        int oldest = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            Voice v = voices[i];
            if (!v.active) return i;
            if (!v.loop && (oldest < 0 || v.serial < voices[oldest].serial)) oldest = i;
        }
        return oldest;
    }

    static void End(int slot, bool tellBackend)
    {
        Voice v = voices[slot];
        v.active = false;
        v.clip = null;
        v.source = null;
        mix.Stop(slot);
        if (tellBackend) current.Stop(slot);
    }

    static void StopAll()
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].active) End(i, true);
    }
}
