/*
 * Turns the raw bytes of one bundle into an object that looks entries up by path. Parse is the
 * only way in, as the constructor is private: it checks size, magic, version and checksum, walks
 * the name and index with a Cursor, then matches the entry ranges to the data that follows.
 * Failures it detects are thrown through the BundleOrigin, which words the message. The finished
 * image shares the caller's array, so those bytes must not change afterwards; TryGet finds an
 * entry, and TextOf or BytesOf reads its range.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Glowlane.Engine;

/// <summary>
/// The verified bytes of one bundle and its index (see <see cref="BundleFormat"/>). Parsing checks the
/// checksum, then every count, length and offset against the real size, so a bad bundle never parses.
/// </summary>
internal sealed class BundleImage
{
    internal readonly record struct Entry(string path, BundleEntryKind kind, int offset, int length);

    /// <summary>
    /// Throws on malformed bytes instead of substituting U+FFFD; Cursor.String relies on that to
    /// reject bad names and paths.
    /// </summary>
    static readonly UTF8Encoding strictUtf8 = new(false, true);

    readonly byte[] bytes;
    /// <summary>
    /// Maps a path to its index in entries, compared ordinally, so case matters. Reordering entries
    /// would break the lookup.
    /// </summary>
    readonly Dictionary<string, int> byPath;

    BundleImage(byte[] bytes, string name, Entry[] entries, Dictionary<string, int> byPath)
    {
        this.bytes = bytes;
        this.name = name;
        this.entries = entries;
        this.byPath = byPath;
    }

    internal string name { get; }

    /// <summary>Entries in index order (sorted by path as the writer stores them).</summary>
    internal Entry[] entries { get; }

    internal bool TryGet(string path, out Entry entry)
    {
        bool found = byPath.TryGetValue(path, out int i);
        entry = found ? entries[i] : default;
        return found;
    }

    /// <summary>
    /// Lenient decoding is enough because Parse has already validated every entry except audio;
    /// read audio through BytesOf.
    /// </summary>
    internal string TextOf(in Entry entry) => Encoding.UTF8.GetString(bytes, entry.offset, entry.length);

    /// <summary>
    /// A view into the image's own array, not a copy.
    /// </summary>
    internal ReadOnlySpan<byte> BytesOf(in Entry entry) => bytes.AsSpan(entry.offset, entry.length);

    /// <summary>Checks and indexes <paramref name="bytes"/>, which the image keeps; <paramref name="progress"/> hears the share verified.</summary>
    /// <exception cref="AssetBundleException">The bytes are not a sound bundle; the message names <paramref name="origin"/>.</exception>
    internal static BundleImage Parse(byte[] bytes, BundleOrigin origin, Action<float>? progress = null)
    {
        if (bytes.Length == 0) throw origin.Fail("is empty");
        // The minimum is 21 bytes, so the fixed-position reads of magic, version and checksum
        // below stay in bounds.
        if (bytes.Length < BundleFormat.MinBundleBytes) throw origin.Fail($"is too short to be an asset bundle ({bytes.Length} bytes)");
        if (!bytes.AsSpan(0, 4).SequenceEqual(BundleFormat.Magic)) throw origin.Fail("is not an asset bundle (bad magic)");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(4));
        if (version != BundleFormat.Version)
            throw origin.Fail($"has format version {version}; this engine reads version {BundleFormat.Version}");

        int bodyLength = bytes.Length - BundleFormat.ChecksumBytes;
        ulong stored = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(bodyLength));
        if (BundleFormat.Checksum(bytes.AsSpan(0, bodyLength), progress) != stored)
            throw origin.Fail("checksum mismatch: the bundle is damaged or incomplete");

        var cursor = new Cursor(bytes, bodyLength, origin);
        // Magic (4 bytes) and version (2) were checked above.
        cursor.Skip(6);
        string name = cursor.String(BundleFormat.MaxNameBytes, "the name");
        if (BundleFormat.NameProblem(name) is { } badName) throw origin.Fail($"has a bad name '{BundleFormat.Printable(name)}': {badName}");
        // Set only once the name has passed its check; later failures of a bundle without file or
        // source are labelled with it.
        origin.headerName = name;

        uint count = cursor.U32("the entry count");
        // Bounds the count before it sizes any allocation: with 120 bytes left, at 12 bytes per
        // smallest entry, at most 10 are accepted. It also keeps the cast to int below from
        // overflowing.
        if (count > (uint)(cursor.remaining / BundleFormat.MinEntryBytes))
            throw origin.Fail($"claims {count} entries, more than its {bytes.Length} bytes can hold");

        var entries = new Entry[count];
        var byPath = new Dictionary<string, int>((int)count, StringComparer.Ordinal);
        // Held aside as read, since the data's start is known only after the whole index has been
        // walked.
        var offsets = new (uint offset, uint length)[count];
        for (int i = 0; i < entries.Length; i++)
        {
            string path = cursor.String(BundleFormat.MaxPathBytes, $"the path of entry {i}");
            if (BundleFormat.PathProblem(path) is { } badPath)
                throw origin.Fail($"entry {i} has a bad path '{BundleFormat.Printable(path)}': {badPath}");
            byte kind = cursor.U8($"the kind of entry '{path}'");
            if (!Enum.IsDefined((BundleEntryKind)kind)) throw origin.Fail($"entry '{path}' has an unknown kind {kind}");
            // Tuple elements evaluate left to right, matching the stored order: offset, then
            // length.
            offsets[i] = (cursor.U32($"the offset of entry '{path}'"), cursor.U32($"the length of entry '{path}'"));
            if (!byPath.TryAdd(path, i)) throw origin.Fail($"lists entry '{path}' twice");
            entries[i] = new Entry(path, (BundleEntryKind)kind, 0, 0);
        }

        // Entries lie back to back in index order and fill the data exactly.
        int dataStart = cursor.position;
        // Kept as long so that adding unsigned 32-bit lengths cannot wrap.
        long dataLength = bodyLength - dataStart, expected = 0;
        for (int i = 0; i < entries.Length; i++)
        {
            var (offset, length) = offsets[i];
            string path = entries[i].path;
            // With lengths 10 and 5, the offsets must be 0 and 10, and the data exactly 15 bytes.
            // Gaps and overlaps both fail here; a zero-length entry passes.
            if (offset != expected) throw origin.Fail($"entry '{path}' starts at {offset} of the data, expected {expected}");
            if (length > dataLength - expected)
                throw origin.Fail($"entry '{path}' ({length} bytes at {offset}) runs past the end of the data ({dataLength} bytes)");
            // The int casts cannot overflow, as both values were just bounded by the data length.
            if (entries[i].kind != BundleEntryKind.Audio && !Utf8.IsValid(bytes.AsSpan(dataStart + (int)offset, (int)length)))
                throw origin.Fail($"entry '{path}' is not UTF-8 text");
            // Rebases the offset from the start of the data to the start of the array, which
            // TextOf and BytesOf expect.
            entries[i] = entries[i] with { offset = dataStart + (int)offset, length = (int)length };
            expected += length;
        }
        if (expected != dataLength) throw origin.Fail($"has data after its last entry ({dataLength - expected} bytes)");
        return new BundleImage(bytes, name, entries, byPath);
    }

    /// <summary>Reads the header and index, failing on anything that runs past the body.</summary>
    ref struct Cursor(byte[] bytes, int end, BundleOrigin origin)
    {
        internal int position { get; private set; }

        /// <summary>
        /// Counts up to the end of the body, so index reads never reach into the checksum.
        /// </summary>
        internal readonly int remaining => end - position;

        internal void Skip(int n) => Take(n, "the header");

        internal byte U8(string what) => bytes[Take(1, what)];

        internal uint U32(string what) => BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(Take(4, what)));

        internal string String(int maxBytes, string what)
        {
            int length = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(Take(2, what)));
            if (length > maxBytes) throw origin.Fail($"{what} is {length} bytes long, more than the limit of {maxBytes}");
            int at = Take(length, what);
            try { return strictUtf8.GetString(bytes, at, length); }
            catch (DecoderFallbackException) { throw origin.Fail($"{what} is not UTF-8 text"); }
        }

        int Take(int n, string what)
        {
            // Comparing with what remains, before moving, leaves the position unchanged on
            // failure.
            if (n > remaining) throw origin.Fail($"is truncated: {what} runs past the end");
            int at = position;
            position += n;
            return at;
        }
    }
}
