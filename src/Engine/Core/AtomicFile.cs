namespace Glowlane.Engine;

/// <summary>
/// Whole-file writes that leave either the old file or the new one, never a part: the bytes go to a
/// temporary file in the same folder, are flushed to disk, and the temporary file is renamed over the
/// target. Each write has its own temporary name, so concurrent writers of one path do not mix; the last
/// rename wins. Temporary names start with "." and end in ".tmp" (<see cref="IsTemporary"/>).
/// </summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Runs with the temporary path once it is complete and flushed, just before the rename. Tests set it to
    /// fail there, as a crash would; null in normal use.
    /// </summary>
    public static Action<string>? beforeRename;

    /// <summary>Whether <paramref name="fileName"/> (a name, not a path) is one this class uses for temporary files.</summary>
    public static bool IsTemporary(string fileName) =>
        fileName.StartsWith('.') && fileName.EndsWith(TemporarySuffix, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Replaces <paramref name="path"/> by <paramref name="bytes"/>; errors reach the caller and leave the old file.
    /// Without <paramref name="durable"/> the bytes are not forced to the disk before the rename: still never a mix of
    /// old and new, but a power cut may leave the old file or an empty one (for notes whose loss costs only a redo).
    /// </summary>
    public static void Write(string path, byte[] bytes, bool durable = true) => Write(path, stream => stream.Write(bytes), durable);

    /// <summary>Replaces <paramref name="path"/> by what <paramref name="fill"/> writes to the stream it is given.</summary>
    public static void Write(string path, Action<Stream> fill, bool durable = true)
    {
        string temporary = TemporaryPathFor(path);
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fill(file);
                file.Flush(flushToDisk: durable);
            }
            Commit(temporary, path);
        }
        catch
        {
            Discard(temporary);
            throw;
        }
    }

    /// <summary>Asynchronous <see cref="Write(string, byte[])"/>.</summary>
    public static async Task WriteAsync(string path, ReadOnlyMemory<byte> bytes, CancellationToken token = default)
    {
        string temporary = TemporaryPathFor(path);
        try
        {
            await using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, useAsync: true))
            {
                await file.WriteAsync(bytes, token).ConfigureAwait(false);
                file.Flush(flushToDisk: true);
            }
            Commit(temporary, path);
        }
        catch
        {
            Discard(temporary);
            throw;
        }
    }

    internal static string TemporaryPathFor(string path)
    {
        string full = Path.GetFullPath(path);
        string name = "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..12] + TemporarySuffix;
        return Path.Combine(Path.GetDirectoryName(full) ?? "", name);
    }

    internal static void Commit(string temporary, string path)
    {
        beforeRename?.Invoke(temporary);
        File.Move(temporary, path, overwrite: true);
    }

    internal static void Discard(string temporary)
    {
        try { File.Delete(temporary); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
