using System.Runtime.InteropServices;

namespace Glowlane.Engine;

/// <summary>
/// A sound as 16-bit PCM samples (mono or stereo). Loaded from a WAV file under assets/Resources
/// (<c>Resources.Load&lt;AudioClip&gt;("Sounds/Hit1")</c>), from a bundle's audio entry, or made by code.
/// It keeps a canonical WAV image of itself that backends decode.
/// </summary>
public sealed class AudioClip : EngineObject
{
    readonly byte[] wav;

    AudioClip(byte[] wav, int channels, int frequency)
    {
        this.wav = wav;
        this.channels = channels;
        this.frequency = frequency;
        samples = (wav.Length - WavFile.HeaderBytes) / (2 * channels);
        length = (float)((double)samples / frequency);
    }

    /// <summary>1 (mono) or 2 (stereo, interleaved).</summary>
    public int channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>Sample frames (one per channel each).</summary>
    public int samples { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float length { get; }

    /// <summary>The samples, interleaved by channel.</summary>
    public ReadOnlySpan<short> data => MemoryMarshal.Cast<byte, short>(wav.AsSpan(WavFile.HeaderBytes));

    /// <summary>The clip as a canonical WAV file (a 44-byte header, then the samples); do not change it.</summary>
    public ReadOnlySpan<byte> wavBytes => wav;

    /// <summary>A clip from code: interleaved 16-bit samples, 1 or 2 channels.</summary>
    /// <exception cref="ArgumentException">No samples, a count that does not fill whole frames, or a format out of range.</exception>
    public static AudioClip Create(string name, ReadOnlySpan<short> data, int channels, int frequency)
    {
        if (WavFile.FormatProblem(channels, frequency, 16) is { } problem) throw new ArgumentException(problem);
        if (data.Length == 0 || data.Length % channels != 0)
            throw new ArgumentException($"{data.Length} samples do not make whole {channels}-channel frames", nameof(data));
        return new AudioClip(WavFile.Encode(data, channels, frequency), channels, frequency) { name = name };
    }

    internal static AudioClip FromCanonical(byte[] wav, int channels, int frequency) => new(wav, channels, frequency);

    internal override void OnDestroyedInternal() => AudioSystem.Forget(this);
}
