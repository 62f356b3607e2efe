using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Glowlane.Engine.Content;

namespace Glowlane.Engine;

/// <summary>
/// Reads and writes RIFF WAV files of 16-bit PCM, mono or stereo. Reading treats the file as hostile:
/// every chunk length is checked against the bytes really there, and anything but 16-bit PCM is refused
/// with a message naming the file and what is wrong.
/// </summary>
public static class WavFile
{
    /// <summary>Largest WAV file read (about three minutes of 44.1 kHz mono).</summary>
    public const int MaxFileBytes = 16 << 20;
    /// <summary>Size of the header <see cref="Encode"/> writes.</summary>
    public const int HeaderBytes = 44;
    const int MinFrequency = 8000, MaxFrequency = 192000;
    const ushort FormatPcm = 1;

    /// <summary>A WAV file of interleaved 16-bit samples.</summary>
    public static byte[] Encode(ReadOnlySpan<short> data, int channels, int frequency)
    {
        if (FormatProblem(channels, frequency, 16) is { } problem) throw new ArgumentException(problem);
        long size = HeaderBytes + 2L * data.Length;
        if (size > MaxFileBytes) throw new ArgumentException($"{data.Length} samples make a WAV file larger than {MaxFileBytes} bytes");
        var bytes = new byte[size];
        Span<byte> h = bytes;
        WriteHeader(h, channels, frequency, 2L * data.Length);
        Span<byte> body = h[HeaderBytes..];
        if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(data).CopyTo(body);
        else for (int i = 0; i < data.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(body[(2 * i)..], data[i]);
        return bytes;
    }

    /// <summary>The canonical 44-byte header of a file of <paramref name="dataBytes"/> bytes of 16-bit samples.</summary>
    internal static void WriteHeader(Span<byte> h, int channels, int frequency, long dataBytes)
    {
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], (int)(dataBytes + HeaderBytes - 8));
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], frequency * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], (int)dataBytes);
    }

    /// <summary>Reads a WAV file, bounded in size, into a clip named after the file.</summary>
    /// <exception cref="ContentException">The file cannot be read, is too large or is not 16-bit PCM WAV.</exception>
    public static AudioClip Load(string path)
    {
        string shown = ContentLoader.Display(path);
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // The length is checked before anything is allocated; a file growing while read is cut at the limit.
            if (stream.Length > MaxFileBytes) throw new ContentException(shown, null, $"is {stream.Length} bytes, more than the limit of {MaxFileBytes} for a sound");
            bytes = GC.AllocateUninitializedArray<byte>((int)stream.Length);
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(shown, null, $"cannot be read: {e.Message}", e);
        }
        AudioClip clip = Decode(bytes, shown, bytes);
        clip.name = Path.GetFileNameWithoutExtension(path);
        return clip;
    }

    /// <summary>Decodes WAV bytes; <paramref name="file"/> names them in messages.</summary>
    /// <exception cref="ContentException">The bytes are not a sound 16-bit PCM WAV file.</exception>
    public static AudioClip Decode(ReadOnlySpan<byte> bytes, string file) => Decode(bytes, file, null);

    /// <summary>
    /// <see cref="Decode(ReadOnlySpan{byte}, string)"/>; a file already laid out as the canonical one (the samples right
    /// after a 44-byte header, nothing after them) becomes the clip itself when the caller gives it up as <paramref name="owned"/>.
    /// </summary>
    static AudioClip Decode(ReadOnlySpan<byte> bytes, string file, byte[]? owned)
    {
        ContentException Fail(string why) => new(file, null, why);
        if (bytes.Length > MaxFileBytes) throw Fail($"is {bytes.Length} bytes, more than the limit of {MaxFileBytes} for a sound");
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw Fail("is not a WAV file (no RIFF/WAVE header)");

        int channels = 0, frequency = 0;
        bool haveFormat = false;
        int at = 12;
        while (true)
        {
            if (bytes.Length - at < 8) throw Fail(haveFormat ? "is truncated: it has no data chunk" : "is truncated: it has no fmt chunk");
            ReadOnlySpan<byte> id = bytes.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]);
            at += 8;
            int remaining = bytes.Length - at;
            if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw Fail("has its data chunk before the fmt chunk");
                if (size > (uint)remaining) throw Fail($"is truncated: the data chunk claims {size} bytes, {remaining} are there");
                int frameBytes = 2 * channels;
                if (size == 0) throw Fail("has no samples");
                if (size % frameBytes != 0) throw Fail($"has a data chunk of {size} bytes, not a whole number of {frameBytes}-byte frames");
                // What SoundGen writes needs no copy (a minute of music is megabytes, read while a scene loads).
                if (owned != null && at == HeaderBytes && size == owned.Length - HeaderBytes && BitConverter.IsLittleEndian)
                {
                    WriteHeader(owned, channels, frequency, size);
                    return AudioClip.FromCanonical(owned, channels, frequency);
                }
                var wav = new byte[HeaderBytes + size];
                byte[] header = Encode([], channels, frequency);
                header.CopyTo(wav, 0);
                BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), wav.Length - 8);
                BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), (int)size);
                ReadOnlySpan<byte> samples = bytes.Slice(at, (int)size);
                samples.CopyTo(wav.AsSpan(HeaderBytes));
                if (!BitConverter.IsLittleEndian)
                {
                    Span<short> s = MemoryMarshal.Cast<byte, short>(wav.AsSpan(HeaderBytes));
                    for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReverseEndianness(s[i]);
                }
                return AudioClip.FromCanonical(wav, channels, frequency);
            }
            if (size > (uint)remaining) throw Fail($"is truncated: chunk '{Printable(id)}' claims {size} bytes, {remaining} are there");
            if (id.SequenceEqual("fmt "u8))
            {
                if (haveFormat) throw Fail("has two fmt chunks");
                if (size < 16) throw Fail($"has a fmt chunk of {size} bytes, fewer than 16");
                ReadOnlySpan<byte> f = bytes.Slice(at, 16);
                ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                int byteRate = BinaryPrimitives.ReadInt32LittleEndian(f[8..]);
                int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (tag != FormatPcm) throw Fail($"is not 16-bit PCM: format tag {tag} ({TagName(tag)}), {bits} bits");
                if (FormatProblem(channels, frequency, bits) is { } problem) throw Fail(problem);
                if (blockAlign != channels * 2 || byteRate != frequency * blockAlign)
                    throw Fail($"has an inconsistent fmt chunk (block align {blockAlign}, byte rate {byteRate} for {channels} channels at {frequency} Hz)");
                haveFormat = true;
            }
            // Chunks are padded to an even length; other chunks (lists, cues) are skipped.
            at += (int)size;
            if ((size & 1) != 0 && at < bytes.Length) at++;
        }
    }

    /// <summary>Why a format cannot be played, or null.</summary>
    internal static string? FormatProblem(int channels, int frequency, int bits)
    {
        if (bits != 16) return $"is not 16-bit PCM: {bits} bits per sample";
        if (channels is not (1 or 2)) return $"has {channels} channels; sounds are mono or stereo";
        if (frequency is < MinFrequency or > MaxFrequency) return $"has a sample rate of {frequency} Hz, outside {MinFrequency} to {MaxFrequency}";
        return null;
    }

    static string TagName(ushort tag) => tag switch
    {
        3 => "float",
        6 => "A-law",
        7 => "mu-law",
        0xFFFE => "extensible",
        _ => "compressed",
    };

    static string Printable(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[id.Length];
        for (int i = 0; i < id.Length; i++) c[i] = id[i] is >= 0x20 and < 0x7F ? (char)id[i] : '?';
        return new string(c);
    }

    /// <summary>The ".wav" resource loader.</summary>
    internal static EngineObject LoadResource(string fullPath, string resourcePath, Type requested)
    {
        AudioClip clip = Load(fullPath);
        clip.name = Path.GetFileName(resourcePath);
        return clip;
    }
}
