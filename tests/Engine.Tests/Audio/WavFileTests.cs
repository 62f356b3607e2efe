/*
 * Builds small WAV files in memory, sound and damaged, and checks what comes back when they are
 * loaded as resources or as bundle entries. Riff, Fmt and Samples assemble a file from chunks, and
 * Patch then overwrites a length field that Riff had filled in correctly. The bytes go into the
 * assets folder's Resources directory for Resources.Load, or through an AssetBundleWriter and back
 * out of the bundle. Refusals are recognised by their message text, so rewording an error in the
 * reader means changing the table here too.
 */
using System.Buffers.Binary;
using Glowlane.Engine.Tests.Bundles;

namespace Glowlane.Engine.Tests.Audio;

/// <summary>WAV files as resources and bundle entries, and the reader against hostile files.</summary>
public sealed class WavFileTests : BundleTest
{
    /// <summary>A RIFF file of the given chunks (id, body), each padded to an even length.</summary>
    static byte[] Riff(params (string id, byte[] body)[] chunks)
    {
        var b = new List<byte>();
        b.AddRange("RIFF"u8.ToArray());
        // Four bytes are held for the RIFF size, which is not known until the chunks have been
        // added.
        b.AddRange(new byte[4]);
        b.AddRange("WAVE"u8.ToArray());
        foreach (var (id, body) in chunks)
        {
            b.AddRange(System.Text.Encoding.ASCII.GetBytes(id));
            // The length field leaves out the pad byte: a 3-byte body stores 3 but takes 4 bytes,
            // so the next chunk id starts at an even offset.
            b.AddRange(BitConverter.GetBytes(body.Length));
            b.AddRange(body);
            if (body.Length % 2 == 1) b.Add(0);
        }
        byte[] bytes = b.ToArray();
        // The RIFF size does not count its own id and size field. A 16-byte fmt and 4 bytes of
        // samples make a 48-byte file, so 40 is stored.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// Builds a 16-byte fmt body whose derived fields agree by default: mono 16-bit at 22050 Hz
    /// gives a block align of 2 and a byte rate of 44100. A blockAlign argument replaces the
    /// derived value, and the byte rate follows it, so a row can contradict its own channels and
    /// bits.
    /// </summary>
    static byte[] Fmt(int tag = 1, int channels = 1, int rate = 22050, int bits = 16, int? blockAlign = null)
    {
        int align = blockAlign ?? channels * bits / 8;
        var f = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(f, (ushort)tag);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(8), rate * align);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(12), (ushort)align);
        BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(14), (ushort)bits);
        return f;
    }

    /// <summary>
    /// Two little-endian bytes per value. Stereo values are interleaved, so six of them make three
    /// frames.
    /// </summary>
    static byte[] Samples(params short[] s)
    {
        var b = new byte[s.Length * 2];
        for (int i = 0; i < s.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(2 * i), s[i]);
        return b;
    }

    [Fact]
    public void A_wav_resource_loads_as_a_clip_past_chunks_it_does_not_know()
    {
        // Stereo, with an odd-length chunk before the format (padding must be skipped).
        byte[] file = Riff(("LIST", new byte[3]), ("fmt ", Fmt(channels: 2)), ("data", Samples(1, -1, 300, -300, short.MaxValue, short.MinValue)));
        System.IO.File.WriteAllBytes(Path.Combine(assets, "Resources", "Boom.wav"), file);

        AudioClip clip = Resources.Load<AudioClip>("Boom")!;
        // The six values are shared by two channels, so samples is 3 and the length below is 3 /
        // 22050 of a second.
        Assert.Equal(("Boom", 2, 22050, 3), (clip.name, clip.channels, clip.frequency, clip.samples));
        Assert.Equal(3f / 22050f, clip.length, 6);
        Assert.Equal([1, -1, 300, -300, short.MaxValue, short.MinValue], clip.data.ToArray());
        Assert.Same(clip, Resources.Load<AudioClip>("Boom"));
        // What backends get is a plain 44-byte-header file that reads back the same.
        AudioClip again = WavFile.Decode(clip.wavBytes, "again");
        Assert.Equal(clip.data.ToArray(), again.data.ToArray());
        // The 12 bytes are the six 16-bit values; the LIST chunk of the source file is not carried
        // over.
        Assert.Equal(WavFile.HeaderBytes + 12, clip.wavBytes.Length);
    }

    /// <summary>
    /// Each row is a label, the file and a piece of the expected message. The patched offsets
    /// follow from the layout: the first chunk's length is at 16, and after a 16-byte fmt body the
    /// data chunk's length is at 40. Lengths are reported unsigned, so the patched -1 appears as
    /// 4294967295.
    /// </summary>
    public static TheoryData<string, byte[], string> Hostile => new()
    {
        { "empty", [], "is not a WAV file (no RIFF/WAVE header)" },
        { "another RIFF type", [.. "RIFF"u8.ToArray(), 0, 0, 0, 0, .. "AVI "u8.ToArray()], "is not a WAV file" },
        { "no fmt chunk", Riff(), "is truncated: it has no fmt chunk" },
        { "no data chunk", Riff(("fmt ", Fmt())), "is truncated: it has no data chunk" },
        { "data before fmt", Riff(("data", Samples(1)), ("fmt ", Fmt())), "has its data chunk before the fmt chunk" },
        { "a huge claimed data length", Patch(Riff(("fmt ", Fmt()), ("data", Samples(1, 2))), 40, 0x7FFFFFF0), "is truncated: the data chunk claims 2147483632 bytes, 4 are there" },
        { "a huge claimed chunk length", Patch(Riff(("junk", new byte[4]), ("fmt ", Fmt())), 16, -1), "is truncated: chunk 'junk' claims 4294967295 bytes" },
        { "cut inside the samples", Riff(("fmt ", Fmt()), ("data", Samples(1, 2, 3)))[..^2], "the data chunk claims 6 bytes, 4 are there" },
        { "float samples", Riff(("fmt ", Fmt(tag: 3, bits: 32)), ("data", new byte[8])), "is not 16-bit PCM: format tag 3 (float), 32 bits" },
        { "8-bit PCM", Riff(("fmt ", Fmt(bits: 8)), ("data", new byte[8])), "is not 16-bit PCM: 8 bits per sample" },
        { "compressed", Riff(("fmt ", Fmt(tag: 2, bits: 4)), ("data", new byte[8])), "format tag 2 (compressed)" },
        { "six channels", Riff(("fmt ", Fmt(channels: 6)), ("data", new byte[12])), "has 6 channels; sounds are mono or stereo" },
        { "a silly sample rate", Riff(("fmt ", Fmt(rate: 5)), ("data", new byte[2])), "sample rate of 5 Hz" },
        { "a lying block align", Riff(("fmt ", Fmt(channels: 2, blockAlign: 2)), ("data", new byte[8])), "inconsistent fmt chunk" },
        { "half a stereo frame", Riff(("fmt ", Fmt(channels: 2)), ("data", new byte[6])), "not a whole number of 4-byte frames" },
        { "no samples", Riff(("fmt ", Fmt()), ("data", [])), "has no samples" },
        { "a short fmt chunk", Riff(("fmt ", new byte[14])), "fewer than 16" },
    };

    /// <summary>
    /// Changes the array in place and returns it, so that a table row can wrap a Riff call.
    /// </summary>
    static byte[] Patch(byte[] b, int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), value);
        return b;
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_files_are_refused_naming_the_file_and_the_fault(string why, byte[] file, string message)
    {
        // The label only tells the rows apart in the test results; the discard counts as its use.
        _ = why;
        System.IO.File.WriteAllBytes(Path.Combine(assets, "Resources", "Bad.wav"), file);
        ContentException e = Fails(() => Resources.Load<AudioClip>("Bad"));
        Assert.StartsWith("assets/Resources/Bad.wav: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_before_it_is_read()
    {
        string path = Path.Combine(assets, "Resources", "Huge.wav");
        // SetLength gives the file its size without writing content, and the 1L makes the sum
        // 64-bit. The using block closes the file before the load tries to open it.
        using (var f = System.IO.File.Create(path)) f.SetLength(WavFile.MaxFileBytes + 1L);
        Assert.Contains($"more than the limit of {WavFile.MaxFileBytes}", Fails(() => Resources.Load<AudioClip>("Huge")).Message);
    }

    [Fact]
    public void Bundles_carry_clips_as_audio_entries_that_content_refers_to()
    {
        byte[] wav = Riff(("fmt ", Fmt(rate: 44100)), ("data", Samples(5, 6, 7, 8)));
        var writer = new AssetBundleWriter("sounds");
        writer.AddAudio("Music/Theme", wav);
        writer.AddContent("Speaker", """{"components": [{"type": "AudioSource", "fields": {"clip": {"asset": "Music/Theme"}, "loop": true, "group": "Music"}}]}""");
        writer.AddText("Text/Notes", "hello");
        AssetBundle bundle = AssetBundle.LoadFromMemory(writer.ToBytes(), "sounds");

        AudioClip clip = bundle.LoadAsset<AudioClip>("Music/Theme")!;
        Assert.Equal(("Theme", 4), (clip.name, clip.samples));
        AudioSource source = bundle.LoadAsset<AudioSource>("Speaker")!;
        // The reference inside the content resolves to the instance already loaded by path, not to
        // a second decoded clip.
        Assert.Same(clip, source.clip);
        Assert.Equal((true, AudioGroup.Music), (source.loop, source.group));
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>("Text/Notes")!.text);

        // The writer checks a clip as the reader will.
        var bad = new AssetBundleWriter("bad");
        // The WAV is 52 bytes, 44 of header and 8 of samples. Cutting 3 leaves 5 bytes where the
        // data chunk claims 8, and AddAudio itself throws, before any bundle is written.
        ContentException e = Assert.Throws<ContentException>(() => bad.AddAudio("Music/Broken", wav[..^3]));
        Assert.StartsWith("Music/Broken in bundle bad: is truncated", e.Message);
    }
}
