using System.Runtime.InteropServices;
using Raylib_cs;

namespace Glowlane.Engine.Desktop;

/// <summary>
/// The engine's mix through raylib's audio device: one 16-bit stereo stream at <see cref="AudioMix.Rate"/> that the
/// frame pass's mixed samples feed. They queue in a ring; each sub-buffer the device has played is refilled from it
/// (silence when the game fell behind, the oldest frames dropped when it ran ahead of the device). The voices
/// themselves live in the engine, so Play, Change and Stop have nothing to do here. Without an output device it says
/// so in one log line and does nothing, so the game plays on silently. Nothing allocates once open.
/// </summary>
public sealed unsafe class DesktopAudio : IAudioBackend, IDisposable
{
    public const string SilentLine = "audio: no output device; playing silently";
    /// <summary>Frames per device sub-buffer (about 23 ms; raylib plays two in turn).</summary>
    public const int BufferFrames = 1024;
    /// <summary>Queued frames beyond which the oldest are dropped: the game is far ahead of the device.</summary>
    const int MaxQueued = 6 * BufferFrames;
    /// <summary>Sub-buffers refilled in one frame at most (a null output asks without end).</summary>
    const int MaxRefillsPerFrame = 4;

    readonly short[] ring = new short[2 * (MaxQueued + AudioMix.BlockFrames)];
    readonly short[] buffer = new short[2 * BufferFrames];
    AudioStream stream;
    int ringStart, queued;
    bool disposed;

    DesktopAudio(bool ready)
    {
        this.ready = ready;
        if (!ready) return;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(AudioMix.Rate, 16, 2);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>True when a device plays the sound; false when it plays silently.</summary>
    public bool ready { get; }

    /// <summary>Frames handed to the device so far (silence for a shortfall included).</summary>
    public long framesSent { get; private set; }

    /// <summary>Frames the device asked for that the mix had not made yet (the game fell behind), and frames dropped because it ran ahead.</summary>
    public long framesShort { get; private set; }

    public long framesDropped { get; private set; }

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

    public bool playsMix => ready && !disposed;

    public void Play(int voice, AudioClip clip, in AudioVoiceSettings settings) { }

    public void Change(int voice, in AudioVoiceSettings settings) { }

    public void Stop(int voice) { }

    public void Forget(AudioClip clip) { }

    /// <summary>Queues the frame's mixed samples for the device.</summary>
    public void Mixed(ReadOnlySpan<short> frames)
    {
        if (!playsMix) return;
        int n = frames.Length / 2;
        if (queued + n > MaxQueued)
        {
            int drop = Math.Min(queued, queued + n - MaxQueued);
            ringStart = (ringStart + 2 * drop) % ring.Length;
            queued -= drop;
            framesDropped += drop;
        }
        int end = (ringStart + 2 * queued) % ring.Length;
        int first = Math.Min(frames.Length, ring.Length - end);
        frames[..first].CopyTo(ring.AsSpan(end));
        frames[first..].CopyTo(ring);
        queued += n;
    }

    /// <summary>Refills the device's played sub-buffers from the queue.</summary>
    public void Update()
    {
        if (!playsMix) return;
        for (int k = 0; k < MaxRefillsPerFrame && Raylib.IsAudioStreamProcessed(stream); k++)
        {
            int n = Math.Min(queued, BufferFrames);
            int first = Math.Min(2 * n, ring.Length - ringStart);
            ring.AsSpan(ringStart, first).CopyTo(buffer);
            ring.AsSpan(0, 2 * n - first).CopyTo(buffer.AsSpan(first));
            buffer.AsSpan(2 * n).Clear();
            ringStart = (ringStart + 2 * n) % ring.Length;
            queued -= n;
            framesShort += BufferFrames - n;
            framesSent += BufferFrames;
            fixed (short* p = buffer) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    /// <summary>Stops the stream and closes the device.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!ready) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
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
