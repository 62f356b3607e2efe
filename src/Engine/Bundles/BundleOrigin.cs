namespace Glowlane.Engine;

/// <summary>Where a bundle's bytes came from, for messages: a file, or bytes with an optional source name.</summary>
internal sealed class BundleOrigin
{
    readonly string? file;
    readonly string? source;

    BundleOrigin(string? file, string? source)
    {
        this.file = file;
        this.source = source;
    }

    internal static BundleOrigin File(string path) => new(path, null);

    internal static BundleOrigin Memory(string? source) => new(null, string.IsNullOrEmpty(source) ? null : source);

    /// <summary>The name in the header, once read: names bytes that came without a source.</summary>
    internal string? headerName { get; set; }

    internal string label => file ?? source ?? headerName ?? "(unnamed)";

    internal AssetBundleException Fail(string reason, Exception? inner = null) =>
        new(label, file != null ? $"bundle file {file}: {reason}" : $"bundle {label} from memory: {reason}", inner);
}
