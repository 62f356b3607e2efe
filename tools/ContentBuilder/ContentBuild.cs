using GameTools;
using GameTools.AssetBundles;
using System.Security.Cryptography;
using GameTools.Delta;
using GameTools.Signing;

namespace ContentBuilder;

/// <summary>
/// Builds the CDN folder of this version from assets/Bundles: every bundle with its chunk index and the manifest for each platform,
/// the game configuration and the master configuration, signed with a key; with a built-in folder, also the built-in bundles and
/// their manifest. The same assets always give the same bytes.
/// </summary>
public static class ContentBuild
{
    public const string Version = Versioning.VersionManager.CurrBuildVersion;

    /// <summary>One bundle as built: its bytes, its chunk index's bytes and its manifest entry.</summary>
    public sealed record BuiltBundle(BundleDefinition definition, byte[] bytes, byte[] chunks, BundleManifest manifest);

    /// <summary>Builds and writes everything; returns the files written, in order, each also reported to <paramref name="written"/>.</summary>
    public static List<string> Run(BuildOptions options, Action<string>? written = null)
    {
        List<BuiltBundle> bundles = BuildBundles(options.assetsDir);
        var files = new List<(string path, byte[] bytes)>();
        string cdn = Path.Combine(options.outDir, Version);
        var all = Manifest(bundles);
        var master = new MasterConfig { status = VersionStatus.UpToDate, configHash = new AppData().CalculateHash() };
        foreach (PlatformKey platform in Enum.GetValues<PlatformKey>())
        {
            // One build serves every platform: the content is text, with nothing platform-specific in it.
            string folder = Path.Combine(cdn, platform.ToString());
            foreach (BuiltBundle b in bundles)
            {
                files.Add((Path.Combine(folder, b.definition.id), b.bytes));
                files.Add((Path.Combine(folder, ChunkIndex.FileNameOf(b.definition.id)), b.chunks));
            }
            files.Add((Path.Combine(folder, "AppManifest"), RecordIO.ToBytes(all)));
            master.bundlesHash[platform] = all.CalculateHash();
        }
        files.Add((Path.Combine(cdn, "config"), RecordIO.ToBytes(new AppData())));
        files.Add((Path.Combine(cdn, "masterConfig"), RecordIO.ToBytes(master)));
        Sign(files, options, cdn);
        if (options.builtinDir != null)
        {
            string folder = Path.Combine(options.builtinDir, "Bundles");
            List<BuiltBundle> builtin = bundles.FindAll(b => b.definition.builtin);
            files.Add((Path.Combine(folder, "AppManifest"), RecordIO.ToBytes(Manifest(builtin))));
            foreach (BuiltBundle b in builtin) files.Add((Path.Combine(folder, b.definition.id), b.bytes));
        }

        var paths = new List<string>(files.Count);
        foreach ((string path, byte[] bytes) in files)
        {
            ContentFiles.Write(path, bytes);
            paths.Add(path);
            written?.Invoke($"wrote {path} ({bytes.Length} bytes)");
        }
        return paths;
    }

    // With a key, a detached signature beside the master configuration, the game configuration and every manifest, naming each by its CDN
    // path. Without one, signatures a former build left beside them are removed: they would not match.
    static void Sign(List<(string path, byte[] bytes)> files, BuildOptions options, string cdn)
    {
        var signed = files.FindAll(f => Path.GetFileName(f.path) is "masterConfig" or "config" or "AppManifest");
        if (options.signKey == null)
        {
            foreach ((string path, _) in signed)
                if (File.Exists(ReleaseSignature.PathOf(path))) File.Delete(ReleaseSignature.PathOf(path));
            return;
        }
        using ECDsa key = ReleaseKeyFiles.LoadPrivate(options.signKey);
        string root = Path.GetDirectoryName(cdn)!;
        foreach ((string path, byte[] bytes) in signed)
        {
            // Just before the file it signs: the master configuration, which makes a release current, stays last.
            string cdnPath = Path.GetRelativePath(root, path).Replace('\\', '/');
            files.Insert(files.FindIndex(f => f.path == path), (ReleaseSignature.PathOf(path), ReleaseSignature.Sign(key, cdnPath, bytes)));
        }
    }

    /// <summary>Reads the description, then collects, packs and validates each bundle, ordered by id.</summary>
    public static List<BuiltBundle> BuildBundles(string assetsDir)
    {
        string bundlesDir = Path.Combine(assetsDir, "Bundles");
        string parent = Path.GetDirectoryName(Path.GetFullPath(assetsDir).TrimEnd(Path.DirectorySeparatorChar)) ?? "";
        string Show(string path) => Path.GetRelativePath(parent, Path.GetFullPath(path)).Replace('\\', '/');
        string description = Show(Path.Combine(bundlesDir, BundleDescription.FileName));

        List<BundleDefinition> definitions = BundleDescription.Read(bundlesDir, description);
        var built = new List<BuiltBundle>(definitions.Count);
        for (int i = 0; i < definitions.Count; i++)
        {
            BundleDefinition definition = definitions[i];
            List<BundleEntry> entries = BundleSource.Collect(definition, bundlesDir, Show, description, i);
            byte[] bytes = BundlePacker.Pack(definition.id, entries);
            Dictionary<string, string> types = BundleValidator.Validate(assetsDir, definition.id, bytes, entries);
            var manifest = new BundleManifest(definition.id) { hash = BundleHash.Of(bytes) };
            foreach ((string assetId, string path) in definition.assets.OrderBy(a => a.Key, StringComparer.Ordinal))
                manifest.resources.Add(assetId, new ResourceId(path, types[path]));
            built.Add(new BuiltBundle(definition, bytes, Chunker.IndexOf(bytes).ToBytes(), manifest));
        }
        built.Sort((a, b) => string.CompareOrdinal(a.definition.id, b.definition.id));
        return built;
    }

    static AppManifest Manifest(List<BuiltBundle> bundles)
    {
        var m = new AppManifest();
        foreach (BuiltBundle b in bundles) m.bundlesManifests.Add(b.manifest);
        return m;
    }
}
