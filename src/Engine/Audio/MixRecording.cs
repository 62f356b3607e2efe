using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Glowlane.Engine;

/// <summary>
/// The mixed output of a run written to a WAV file (16-bit stereo, <see cref="AudioMix.Rate"/>), what
/// <see cref="AudioSystem.RecordMix"/> starts: every frame's samples as the engine mixes them, in a window or headless.
/// The samples go to a temporary file beside the target; <see cref="Dispose"/> completes the header and renames it
/// over the target, so the path holds either the old file or a whole recording. It counts the peak, the clipped
/// samples and the energy as it goes. Writing a frame allocates nothing. A recording stops (the file stays whole) at
/// <see cref="MaxDataBytes"/>, or when the disk refuses a write, with one log line.
/// </summary>
public sealed class MixRecording : IDisposable
{
    /// <summary>About 3 hours: the WAV header's sizes stay well inside 32 bits.</summary>
    public const long MaxDataBytes = 2_000_000_000;

    readonly FileStream file;
    readonly string temporary;
    readonly byte[]? swap;
    long dataBytes, frames;
    double sumSquares;
    bool full, failed, done;

    internal MixRecording(string path)
    {
        this.path = Path.GetFullPath(path);
        temporary = AtomicFile.TemporaryPathFor(this.path);
        file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16);
        file.Write(Header(0));
        if (!BitConverter.IsLittleEndian) swap = new byte[2 * 2 * AudioMix.BlockFrames];
    }

    /// <summary>The file it writes (a full path).</summary>
    public string path { get; }

    /// <summary>Frames written so far.</summary>
    public long framesWritten => frames;

    public double seconds => (double)frames / AudioMix.Rate;

    /// <summary>The largest sample magnitude so far, 0 to 32768.</summary>
    public int peak { get; private set; }

    /// <summary>Samples at full scale (±32767 or −32768): a mix that clipped.</summary>
    public long clipped { get; private set; }

    public double peakDb => peak == 0 ? double.NegativeInfinity : 20 * Math.Log10(peak / 32768.0);

    public double rmsDb => frames == 0 || sumSquares == 0 ? double.NegativeInfinity : 10 * Math.Log10(sumSquares / (2.0 * frames) / (32768.0 * 32768.0));

    /// <summary>One line for a person: where it went, how long and how loud.</summary>
    public string Summary() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"recorded {path}: {seconds:0.00} s, peak {peakDb:0.00} dBFS, rms {rmsDb:0.00} dBFS, {clipped} clipped samples");

    internal void Write(ReadOnlySpan<short> stereo)
    {
        if (done || full || failed) return;
        if (dataBytes + 2L * stereo.Length > MaxDataBytes)
        {
            full = true;
            Debug.LogWarning($"audio: the recording {path} reached {MaxDataBytes} bytes; it stops here");
            return;
        }
        foreach (short s in stereo)
        {
            int a = Math.Abs((int)s);
            if (a > peak) peak = a;
            if (a >= short.MaxValue) clipped++;
            sumSquares += (double)s * s;
        }
        try
        {
            if (swap == null) file.Write(MemoryMarshal.AsBytes(stereo));
            else
            {
                for (int i = 0; i < stereo.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(swap.AsSpan(2 * i), stereo[i]);
                file.Write(swap, 0, 2 * stereo.Length);
            }
        }
        catch (IOException e)
        {
            failed = true;
            Debug.LogError($"audio: cannot write the recording {path}: {e.Message}");
            return;
        }
        dataBytes += 2L * stereo.Length;
        frames += stereo.Length / 2;
    }

    /// <summary>Completes the file and puts it in place (once); stops the engine writing to it.</summary>
    public void Dispose()
    {
        if (done) return;
        done = true;
        AudioSystem.RecordingEnded(this);
        try
        {
            using (file)
            {
                if (failed) throw new IOException("the recording was cut short");
                file.Position = 0;
                file.Write(Header(dataBytes));
                file.Flush(flushToDisk: true);
            }
            AtomicFile.Commit(temporary, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AtomicFile.Discard(temporary);
            if (!failed) Debug.LogError($"audio: cannot write the recording {path}: {e.Message}");
            failed = true;
        }
    }

    /// <summary>False when the file could not be written whole.</summary>
    public bool succeeded => done && !failed;

    static byte[] Header(long dataBytes)
    {
        var h = new byte[WavFile.HeaderBytes];
        WavFile.WriteHeader(h, 2, AudioMix.Rate, dataBytes);
        return h;
    }
}
