using System.Runtime.InteropServices;
using Raylib_cs;

namespace Glowlane.Engine.Desktop;

/// <summary>
/// The engine's mix through raylib's audio device: one 16-bit stereo stream at <see cref="AudioMix.Rate"/> of two
/// sub-buffers of <see cref="BufferFrames"/> that the device plays in turn. Each frame, every sub-buffer the device
/// has played is refilled with freshly mixed frames, so a sound started this frame is heard after what the device
/// already holds, at most two sub-buffers (about 46 ms). The voices themselves live in the engine, so Play, Change and
/// Stop have nothing to do here. Without an output device it says so in one log line and does nothing, so the game
/// plays on silently. Nothing allocates once open.
/// </summary>
public sealed unsafe class DesktopAudio : IAudioBackend, IDisposable
{
    public const string SilentLine = "audio: no output device; playing silently";
    /// <summary>Frames per device sub-buffer (about 23 ms): a game frame may take up to twice that before the device runs dry.</summary>
    public const int BufferFrames = 1024;

    AudioStream stream;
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

    /// <summary>Frames handed to the device so far.</summary>
    public long framesSent { get; private set; }

    /// <summary>Opens the default output device (raylib holds one per process).</summary>
    public static DesktopAudio Open()
    {
        // A failing device makes raylib warn and ALSA print a screenful: the one line below says it all.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { QuietStderr(Raylib.InitAudioDevice); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) Debug.Log(SilentLine);
        return new DesktopAudio(ready);
    }

    public bool playsMix => ready && !disposed;

    /// <summary>A sub-buffer's worth when the device has played one.</summary>
    public int MixFramesWanted() => playsMix && Raylib.IsAudioStreamProcessed(stream) ? BufferFrames : 0;

    /// <summary>Fills the played sub-buffer with the frames asked for.</summary>
    public void Mixed(ReadOnlySpan<short> frames)
    {
        if (!playsMix) return;
        int n = Math.Min(frames.Length / 2, BufferFrames);
        fixed (short* p = frames) Raylib.UpdateAudioStream(stream, p, n);
        framesSent += n;
    }

    public void Update() { }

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
