using System.Runtime.InteropServices;
using Raylib_cs;

namespace Glowlane.Engine.Desktop;

/// <summary>
/// The engine's voices through raylib's audio device. One-shots play as sound aliases of one loaded sound
/// per clip (so the same clip overlaps itself); loops stream as music from a native copy of the clip's WAV
/// bytes, which loops without a gap. Without an output device it says so in one log line and does nothing,
/// so the game plays on silently. After a clip was played once, playing it again allocates no managed memory.
/// </summary>
public sealed unsafe class DesktopAudio : IAudioBackend, IDisposable
{
    public const string SilentLine = "audio: no output device; playing silently";

    sealed class LoadedClip
    {
        public Sound sound;
        public byte* wav;
        public int length;
    }

    struct Slot
    {
        public AudioClip? clip;
        public Sound alias;
        public Music music;
        public bool hasAlias, hasMusic;
    }

    readonly Dictionary<AudioClip, LoadedClip> clips = new(ReferenceEqualityComparer.Instance);
    readonly Slot[] slots = new Slot[AudioSystem.MaxVoices];
    bool disposed;

    DesktopAudio(bool ready) { this.ready = ready; }

    /// <summary>True when a device plays the sound; false when it plays silently.</summary>
    public bool ready { get; }

    /// <summary>Opens the default output device (raylib holds one per process).</summary>
    public static DesktopAudio Open()
    {
        // A failing device makes raylib warn and ALSA print a screenful: the one line below says it all.
        NativeLog.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { QuietStderr(Raylib.InitAudioDevice); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) Debug.Log(SilentLine);
        return new DesktopAudio(ready);
    }

    public void Play(int voice, AudioClip clip, in AudioVoiceSettings settings)
    {
        if (!ready || disposed) return;
        ref Slot s = ref slots[voice];
        Release(ref s);
        LoadedClip loaded = Load(clip);
        s.clip = clip;
        if (settings.loop)
        {
            fixed (byte* type = ".wav\0"u8) s.music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, loaded.wav, loaded.length);
            s.music.Looping = true;
            s.hasMusic = true;
            Raylib.SetMusicVolume(s.music, settings.volume);
            Raylib.SetMusicPitch(s.music, settings.pitch);
            Raylib.PlayMusicStream(s.music);
        }
        else
        {
            s.alias = Raylib.LoadSoundAlias(loaded.sound);
            s.hasAlias = true;
            Raylib.SetSoundVolume(s.alias, settings.volume);
            Raylib.SetSoundPitch(s.alias, settings.pitch);
            Raylib.PlaySound(s.alias);
        }
    }

    public void Change(int voice, in AudioVoiceSettings settings)
    {
        if (!ready || disposed) return;
        ref Slot s = ref slots[voice];
        if (s.hasMusic)
        {
            Raylib.SetMusicVolume(s.music, settings.volume);
            Raylib.SetMusicPitch(s.music, settings.pitch);
        }
        else if (s.hasAlias)
        {
            Raylib.SetSoundVolume(s.alias, settings.volume);
            Raylib.SetSoundPitch(s.alias, settings.pitch);
        }
    }

    public void Stop(int voice)
    {
        if (!ready || disposed) return;
        Release(ref slots[voice]);
    }

    public void Forget(AudioClip clip)
    {
        if (!ready || disposed || !clips.Remove(clip, out LoadedClip? loaded)) return;
        // A finished one-shot still holds its alias of the sound.
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].clip == clip) Release(ref slots[i]);
        Unload(loaded);
    }

    /// <summary>True while the device is really playing slot <paramref name="voice"/> (diagnostics and tests).</summary>
    public bool IsSounding(int voice)
    {
        if (!ready || disposed) return false;
        Slot s = slots[voice];
        return s.hasMusic ? Raylib.IsMusicStreamPlaying(s.music) : s.hasAlias && Raylib.IsSoundPlaying(s.alias);
    }

    /// <summary>Refills the streams of the loops.</summary>
    public void Update()
    {
        if (!ready || disposed) return;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].hasMusic) Raylib.UpdateMusicStream(slots[i].music);
    }

    /// <summary>Stops everything, unloads every clip and closes the device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!ready) return;
        for (int i = 0; i < slots.Length; i++) Release(ref slots[i]);
        foreach (LoadedClip loaded in clips.Values) Unload(loaded);
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    LoadedClip Load(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out LoadedClip? loaded)) return loaded;
        ReadOnlySpan<byte> bytes = clip.wavBytes;
        // Music streams read the file from memory while they play: the copy lives as long as the clip is loaded.
        loaded = new LoadedClip { length = bytes.Length, wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length) };
        bytes.CopyTo(new Span<byte>(loaded.wav, bytes.Length));
        Wave wave;
        fixed (byte* type = ".wav\0"u8) wave = Raylib.LoadWaveFromMemory((sbyte*)type, loaded.wav, loaded.length);
        loaded.sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        clips[clip] = loaded;
        return loaded;
    }

    static void Release(ref Slot s)
    {
        if (s.hasAlias)
        {
            Raylib.StopSound(s.alias);
            Raylib.UnloadSoundAlias(s.alias);
        }
        if (s.hasMusic)
        {
            Raylib.StopMusicStream(s.music);
            Raylib.UnloadMusicStream(s.music);
        }
        s = default;
    }

    static void Unload(LoadedClip loaded)
    {
        Raylib.UnloadSound(loaded.sound);
        NativeMemory.Free(loaded.wav);
        loaded.wav = null;
    }

    /// <summary>Runs <paramref name="action"/> with the process's standard error sent to /dev/null (native libraries write there directly).</summary>
    static void QuietStderr(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        Console.Error.Flush();
        int saved = -1, devNull = -1;
        try
        {
            saved = dup(2);
            devNull = open("/dev/null", 1 /* O_WRONLY */);
            if (saved >= 0 && devNull >= 0) dup2(devNull, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        try { action(); }
        finally
        {
            if (saved >= 0)
            {
                dup2(saved, 2);
                close(saved);
            }
            if (devNull >= 0) close(devNull);
        }
    }

    [DllImport("libc", SetLastError = true)] static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] static extern int dup2(int fd, int to);
    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
}
