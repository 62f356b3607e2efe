using Glowlane.Engine;

public static partial class SimpleCache
{
    // Bundle ids come from a downloaded manifest; as file names they must stay directly inside the cache folder
    // and must not overwrite the cached manifest (on a case-insensitive disk in any spelling) nor start with "."
    // like the cache's own files.
    static bool IsSafeFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == ".." || !IsBundleFileName(name)) return false;
        foreach (char c in name)
            if (c == '/' || c == '\\' || c == ':' || char.IsControl(c)) return false;
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    // A file in the cache folder that may be a bundle: not the manifest, and not a name starting with "." (temporary
    // files, the staging folder, the records of master configurations).
    static bool IsBundleFileName(string name) =>
        !name.Equals(ManifestFileName, StringComparison.OrdinalIgnoreCase) && !name.StartsWith('.');

    static string CheckedFileName(string bundleName) => IsSafeFileName(bundleName)
        ? bundleName
        : throw new ArgumentException("bundle id \"" + bundleName + "\" is not a plain file name or is reserved", nameof(bundleName));
}
