using ContentBuilder;
using GameTools.Delta;

namespace GameTools.Tests.ContentBuilding;

/// <summary>
/// Two builds of a bundle of three large text assets, the middle one changed: the others keep their bytes, and the
/// new chunk index shares every chunk with the old one but those around the change.
/// </summary>
public sealed class OneAssetChangedTests : IDisposable
{
    const string Description = """{"bundles": [{"id": "extras", "folder": "extras", "assets": {"a": "Notes/A", "b": "Notes/B", "c": "Notes/C"}}]}""";
    const int AssetLength = 400_000;

    readonly string root = Directory.CreateTempSubdirectory("glowlane-content-delta-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    static string Text(int seed, int length)
    {
        var random = new Random(seed);
        return string.Create(length, random, (span, r) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = i % 61 == 60 ? '\n' : (char)('a' + r.Next(26));
        });
    }

    (byte[] bundle, ChunkIndex index) Build(string run, string b)
    {
        string bundles = Path.Combine(root, run, "assets", "Bundles");
        Directory.CreateDirectory(Path.Combine(bundles, "extras", "Notes"));
        File.WriteAllText(Path.Combine(bundles, "bundles.json"), Description);
        File.WriteAllText(Path.Combine(bundles, "extras", "Notes", "A.txt"), Text(1, AssetLength));
        File.WriteAllText(Path.Combine(bundles, "extras", "Notes", "B.txt"), b);
        File.WriteAllText(Path.Combine(bundles, "extras", "Notes", "C.txt"), Text(3, AssetLength));
        string outDir = Path.Combine(root, run, "cdn");
        ContentBuild.Run(new BuildOptions { outDir = outDir, assetsDir = Path.Combine(root, run, "assets") });
        string folder = Path.Combine(outDir, ContentBuild.Version, "StandaloneWindows");
        return (File.ReadAllBytes(Path.Combine(folder, "extras")), ChunkIndex.FromBytes(File.ReadAllBytes(Path.Combine(folder, "extras.chunks"))));
    }

    [Fact]
    public void Unchanged_assets_keep_their_bytes_and_their_chunks()
    {
        string b = Text(2, AssetLength);
        (byte[] before, ChunkIndex oldIndex) = Build("old", b);
        (byte[] after, ChunkIndex newIndex) = Build("new", b[..200_000] + Text(4, 5_000) + b[200_000..]);

        Assert.True(oldIndex.Describes(before));
        Assert.True(newIndex.Describes(after));
        foreach (string unchanged in new[] { Text(1, AssetLength), Text(3, AssetLength) })
        {
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(unchanged);
            Assert.True(before.AsSpan().IndexOf(bytes) >= 0 && after.AsSpan().IndexOf(bytes) >= 0, "an unchanged asset is stored as is");
        }

        var held = oldIndex.chunks.Select(c => Convert.ToHexString(c.sha256)).ToHashSet();
        long fetch = newIndex.chunks.Where(c => !held.Contains(Convert.ToHexString(c.sha256))).Sum(c => (long)c.length);
        // The header (entry offsets moved), the chunks around the change, and the trailing checksum.
        Assert.InRange(fetch, 5_000, 5_000 + 4 * Chunker.MaxChunk);
        Assert.True(fetch < after.Length / 3, $"{fetch} of {after.Length} bytes to fetch");
    }
}
