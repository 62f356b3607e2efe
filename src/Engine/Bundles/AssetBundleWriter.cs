using System.Buffers.Binary;
using System.Text;
using Glowlane.Engine.Content;

namespace Glowlane.Engine;

/// <summary>
/// Builds a bundle (see <see cref="BundleFormat"/>) for the content builder and tests. The output is
/// deterministic: the same entries give the same bytes whatever order they were added in.
/// </summary>
public sealed class AssetBundleWriter
{
    readonly Dictionary<string, (BundleEntryKind kind, byte[] data)> entries = new(StringComparer.Ordinal);

    /// <exception cref="ArgumentException"><paramref name="name"/> is empty, too long or holds control characters.</exception>
    public AssetBundleWriter(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (BundleFormat.NameProblem(name) is { } problem) throw new ArgumentException($"'{BundleFormat.Printable(name)}' cannot name a bundle: {problem}", nameof(name));
        this.name = name;
    }

    public string name { get; }

    /// <summary>
    /// Adds a content JSON file (data asset, template, material, mesh, texture or scene: its kind is told as the
    /// content reader tells it). Only the shape is checked here; the content is read when the asset is loaded.
    /// </summary>
    /// <exception cref="ContentException">The text is not a JSON object of a known kind; the message names the path and the bundle.</exception>
    /// <exception cref="ArgumentException">The path is not a plain relative path, or is added twice.</exception>
    public void AddContent(string path, string jsonText)
    {
        ArgumentNullException.ThrowIfNull(jsonText);
        CheckPath(path);
        Add(path, BundleEntryKinds.Of(ContentLoader.KindOf(jsonText, $"{path} in bundle {name}")), jsonText);
    }

    /// <summary>Adds a text asset.</summary>
    /// <exception cref="ArgumentException">The path is not a plain relative path, or is added twice.</exception>
    public void AddText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        CheckPath(path);
        Add(path, BundleEntryKind.Text, text);
    }

    /// <summary>Adds an audio clip: a 16-bit PCM WAV file, checked here as it will be read.</summary>
    /// <exception cref="ContentException">The bytes are not a 16-bit PCM WAV file; the message names the path and the bundle.</exception>
    /// <exception cref="ArgumentException">The path is not a plain relative path, or is added twice.</exception>
    public void AddAudio(string path, byte[] wav)
    {
        ArgumentNullException.ThrowIfNull(wav);
        CheckPath(path);
        _ = WavFile.Decode(wav, $"{path} in bundle {name}");
        AddBytes(path, BundleEntryKind.Audio, (byte[])wav.Clone());
    }

    /// <summary>The bundle's bytes: entries sorted by path (ordinal), then the checksum.</summary>
    /// <exception cref="InvalidOperationException">The bundle would be larger than the format allows.</exception>
    public byte[] ToBytes()
    {
        var paths = new List<string>(entries.Keys);
        paths.Sort(StringComparer.Ordinal);
        var encodedPaths = new byte[paths.Count][];
        byte[] encodedName = Encoding.UTF8.GetBytes(name);
        long size = 4 + 2 + 2 + encodedName.Length + 4 + BundleFormat.ChecksumBytes;
        for (int i = 0; i < paths.Count; i++)
        {
            encodedPaths[i] = Encoding.UTF8.GetBytes(paths[i]);
            size += 2 + encodedPaths[i].Length + 1 + 4 + 4 + entries[paths[i]].data.Length;
        }
        if (size > BundleFormat.MaxBundleBytes)
            throw new InvalidOperationException($"bundle {name} would be {size} bytes, more than the limit of {BundleFormat.MaxBundleBytes}");

        var bytes = new byte[size];
        int at = 0;
        Put(bytes, ref at, BundleFormat.Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), BundleFormat.Version);
        at += 2;
        PutString(bytes, ref at, encodedName);
        PutU32(bytes, ref at, (uint)paths.Count);
        uint offset = 0;
        for (int i = 0; i < paths.Count; i++)
        {
            var (kind, data) = entries[paths[i]];
            PutString(bytes, ref at, encodedPaths[i]);
            bytes[at++] = (byte)kind;
            PutU32(bytes, ref at, offset);
            PutU32(bytes, ref at, (uint)data.Length);
            offset += (uint)data.Length;
        }
        foreach (string path in paths) Put(bytes, ref at, entries[path].data);
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(at), BundleFormat.Checksum(bytes.AsSpan(0, at)));
        return bytes;
    }

    void CheckPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (BundleFormat.PathProblem(path) is { } problem)
            throw new ArgumentException($"'{BundleFormat.Printable(path)}' cannot be an entry path of bundle {name}: {problem}", nameof(path));
    }

    void Add(string path, BundleEntryKind kind, string text) => AddBytes(path, kind, Encoding.UTF8.GetBytes(text));

    void AddBytes(string path, BundleEntryKind kind, byte[] data)
    {
        if (!entries.TryAdd(path, (kind, data)))
            throw new ArgumentException($"bundle {name} already has an entry '{path}'", nameof(path));
    }

    static void Put(byte[] bytes, ref int at, ReadOnlySpan<byte> data)
    {
        data.CopyTo(bytes.AsSpan(at));
        at += data.Length;
    }

    static void PutU32(byte[] bytes, ref int at, uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(at), value);
        at += 4;
    }

    static void PutString(byte[] bytes, ref int at, byte[] utf8)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(at), (ushort)utf8.Length);
        at += 2;
        Put(bytes, ref at, utf8);
    }
}
