/*
 * Gathers the source files of one bundle definition as BundleEntry records. Collect walks each
 * include path, refuses links and lets Read pick the kind by suffix, derive the entry path and
 * load the content. One sorted dictionary spans all include paths, so it settles duplicates and
 * carries the count and size limits. At the end the definition's asset list is checked against the
 * entries found.
 */
using System.Text;

namespace ContentBuilder;

/// <summary>
/// The packer treats Content and Scene alike; the validator loads content as a single asset, but
/// populates a scene and runs one frame.
/// </summary>
public enum EntryKind { Content, Scene, Text, Audio }

/// <summary>
/// One file of a bundle: its entry path, what it holds, and where it came from (<paramref name="shown"/> in messages);
/// <paramref name="text"/> for text files, <paramref name="data"/> for binary ones (audio).
/// </summary>
public sealed record BundleEntry(string path, EntryKind kind, string shown, string text, byte[]? data = null)
{
    public long size => data?.Length ?? text.Length;
}

/// <summary>Collects the files a bundle takes, in entry-path order, bounded in size and count.</summary>
public static class BundleSource
{
    /// <summary>
    /// 8,388,608 bytes for one file, and 67,108,864 for the sum of entry sizes in a bundle.
    /// </summary>
    const int MaxFileBytes = 8 << 20;
    const long MaxBundleBytes = 64 << 20;

    /// <summary>
    /// The default decoder would quietly replace malformed bytes with U+FFFD; this one throws, and
    /// Read turns that into a BuildError.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>Suffix → kind; the longest suffix wins (".scene.json" before ".json").</summary>
    static readonly (string suffix, EntryKind kind)[] Kinds =
    [
        (".scene.json", EntryKind.Scene), (".json", EntryKind.Content), (".txt", EntryKind.Text), (".wav", EntryKind.Audio),
    ];

    public static List<BundleEntry> Collect(BundleDefinition definition, string bundlesDir, Func<string, string> show, string description, int index)
    {
        string folder = Path.Combine(bundlesDir, definition.folder);
        // Ordinal sorting makes the entry order independent of the file system's enumeration order
        // and of the machine's culture.
        var files = new SortedDictionary<string, BundleEntry>(StringComparer.Ordinal);
        long total = 0;
        for (int i = 0; i < definition.include.Count; i++)
        {
            string full = Path.Combine(folder, definition.include[i]);
            IEnumerable<string> found;
            // The default options skip hidden and system files; with 0 they are listed too, so a
            // stray one is reported and not silently left out. Folders are listed as well, which
            // lets the link check see linked ones.
            if (Directory.Exists(full)) found = Directory.EnumerateFileSystemEntries(full, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 });
            else if (File.Exists(full)) found = [full];
            else throw new BuildError($"{description}: bundles[{index}].include[{i}]: no file or folder \"{definition.include[i]}\" in {definition.folder}");
            foreach (string file in found)
            {
                string shown = show(file);
                // Must come before the folder test, which would skip a link to a folder without an
                // error.
                if (new FileInfo(file).LinkTarget != null) throw new BuildError($"{shown}: links are not packed; put the file itself in the bundle folder");
                if (Directory.Exists(file)) continue;
                // The path is relative to the bundle folder and not to the include path, so a file
                // reached through two includes gets the same entry path both times.
                BundleEntry entry = Read(file, Path.GetRelativePath(folder, file).Replace('\\', '/'), shown);
                if (files.TryGetValue(entry.path, out BundleEntry? other))
                {
                    // Includes such as "Aurora" and "Aurora/Decorations" overlap and reach one
                    // file twice. A different source means two suffixes on one name: "Pine.json"
                    // and "Pine.txt" both become "Pine".
                    if (other.shown == shown) continue; // listed twice through include
                    throw new BuildError($"{shown}: entry \"{entry.path}\" is also {other.shown}");
                }
                total += entry.size;
                // Tested before the add: the 1000th file sees a count of 999 and passes, the
                // 1001st sees 1000 and fails.
                if (files.Count >= BundleDescription.MaxCount || total > MaxBundleBytes)
                    throw new BuildError($"{description}: bundle \"{definition.id}\" takes more than {BundleDescription.MaxCount} files or {MaxBundleBytes} bytes");
                files.Add(entry.path, entry);
            }
        }
        // ContentBuild later looks up each asset's type by this path, and that lookup would throw
        // if the entry did not exist.
        foreach ((string assetId, string path) in definition.assets)
            if (!files.ContainsKey(path))
                throw new BuildError($"{description}: bundles[{index}].assets.{assetId}: bundle \"{definition.id}\" has no entry \"{path}\"");
        return [.. files.Values];
    }

    static BundleEntry Read(string file, string relative, string shown)
    {
        (string suffix, EntryKind kind) = Array.Find(Kinds, k => relative.EndsWith(k.suffix, StringComparison.Ordinal));
        // Array.Find returns the default tuple when nothing matches, so a null suffix means an
        // unknown file type. The match is case-sensitive: "Pine.JSON" is refused.
        if (suffix == null) throw new BuildError($"{shown}: not a bundle file (.json content, .scene.json scene, .txt text or .wav audio)");
        // "Aurora/Main.scene.json" becomes "Aurora/Main". A file named just ".json" leaves an
        // empty path, which the next check refuses.
        string path = relative[..^suffix.Length];
        if (!BundleDescription.IsPlainPath(path)) throw new BuildError($"{shown}: \"{path}\" is not a plain entry path");
        // Audio stays bytes; the packer checks it is 16-bit PCM WAV.
        if (kind == EntryKind.Audio) return new BundleEntry(path, kind, shown, "", ContentFiles.ReadBounded(file, MaxFileBytes, shown));
        string text;
        try { text = StrictUtf8.GetString(ContentFiles.ReadBounded(file, MaxFileBytes, shown)); }
        catch (DecoderFallbackException e) { throw new BuildError($"{shown}: not UTF-8 text", e); }
        // A byte-order mark is not part of the content.
        if (text.StartsWith('\uFEFF')) text = text[1..];
        return new BundleEntry(path, kind, shown, text);
    }
}
