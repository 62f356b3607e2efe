/*
 * Writes one bundle's entries through an AssetBundleWriter in the order given, which
 * BundleSource.Collect has already sorted. The expected failures of an entry become a BuildError
 * naming its source file.
 */
using Glowlane.Engine;
using Glowlane.Engine.Content;

namespace ContentBuilder;

/// <summary>Packs a bundle's entries, in entry-path order, into its bytes.</summary>
public static class BundlePacker
{
    public static byte[] Pack(string bundleId, IReadOnlyList<BundleEntry> entries)
    {
        var writer = new AssetBundleWriter(bundleId);
        foreach (BundleEntry entry in entries)
        {
            try
            {
                switch (entry.kind)
                {
                    case EntryKind.Text: writer.AddText(entry.path, entry.text); break;
                    case EntryKind.Audio: writer.AddAudio(entry.path, entry.data!); break;
                    // Content and Scene entries both come here, as JSON text.
                    default: writer.AddContent(entry.path, entry.text); break;
                }
            }
            catch (Exception e) when (e is ContentException or AssetBundleException or ArgumentException or FormatException)
            {
                throw new BuildError($"{entry.shown}: cannot be packed: {e.Message}", e);
            }
        }
        return writer.ToBytes();
    }
}
