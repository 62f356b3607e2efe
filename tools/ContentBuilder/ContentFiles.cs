namespace ContentBuilder;

/// <summary>Bounded reads of source files and atomic writes of outputs, with errors that name the file.</summary>
static class ContentFiles
{
    public static void Write(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            Glowlane.Engine.AtomicFile.Write(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BuildError($"{path}: cannot be written: {e.Message}", e);
        }
    }

    /// <summary>The file's bytes, refusing files larger than <paramref name="limit"/>; errors name <paramref name="shown"/>.</summary>
    public static byte[] ReadBounded(string path, int limit, string shown)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > limit) throw new BuildError($"{shown}: {stream.Length} bytes, more than the {limit} a content file may hold");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BuildError($"{shown}: cannot be read: {e.Message}", e);
        }
    }
}
