public static partial class SimpleCache
{
    // Bundle ids come from a downloaded manifest; as file names they must stay directly inside the cache folder
    // and must not overwrite the cached manifest.
    static bool IsSafeFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == ".." || name == ManifestFileName) return false;
        foreach (char c in name)
            if (c == '/' || c == '\\' || c == ':' || char.IsControl(c)) return false;
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    static string CheckedFileName(string bundleName) => IsSafeFileName(bundleName)
        ? bundleName
        : throw new ArgumentException("bundle id \"" + bundleName + "\" is not a plain file name or is reserved", nameof(bundleName));
}
